using System.Security.Cryptography;
using System.Text;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Keeps a configuration that stops the game from starting (a crash, a quit, a loop) from doing it again at every
/// start. Before a configuration text is applied, a trial file beside the cache names it; once the game has played
/// its first frames the file goes. A start that finds the file left by the last one knows that start never reached
/// play: that text becomes suspect, and the cache holding it is not used (logged) until a different configuration
/// downloads. Texts are named by their SHA-256, so nothing of the configuration is written in clear.
/// </summary>
[ScriptHidden]
public static class ConfigTrial
{
    /// <summary>The frames after the game's initialisation that make a start one that reached play.</summary>
    public const int PlayedFrames = 10;

    public const string TrialSuffix = ".trial";
    public const string SuspectSuffix = ".suspect";

    private static bool _lastStartSeen;
    private static string? _trialFile;

    /// <summary>Whether a trial of this process is still open.</summary>
    public static bool Open => _trialFile != null;

    /// <summary>
    /// The first configuration load of the process: a trial file still there is the last start's, which never reached
    /// play. Its text becomes the suspect one. Later loads of the process (a scene loaded again) skip this.
    /// </summary>
    public static void LookAtLastStart(string? cachePath)
    {
        if (_lastStartSeen || cachePath == null) return;
        _lastStartSeen = true;
        string trial = cachePath + TrialSuffix;
        try
        {
            if (!File.Exists(trial)) return;
            File.Move(trial, cachePath + SuspectSuffix, overwrite: true);
            Log.Warning("CFG> The last start did not reach play with its configuration; that configuration is set aside until a new one downloads");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("CFG> Cannot read the last start's configuration trial: " + e.Message);
        }
    }

    /// <summary>Whether <paramref name="text"/> is the configuration a failed start set aside.</summary>
    public static bool IsSuspect(string? cachePath, string text)
    {
        if (cachePath == null) return false;
        try
        {
            string suspect = cachePath + SuspectSuffix;
            return File.Exists(suspect) && File.ReadAllText(suspect).Trim() == Name(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Opens the trial of <paramref name="text"/>, about to be applied. A failure to write is logged; the text still applies.</summary>
    public static void Begin(string? cachePath, string text)
    {
        if (cachePath == null) return;
        string trial = cachePath + TrialSuffix;
        try
        {
            DataFolder.WriteAllTextAtomic(trial, Name(text));
            _trialFile = trial;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("CFG> Cannot write the configuration trial " + trial + ": " + e.Message);
        }
    }

    /// <summary>A different configuration took the cache's place: nothing is set aside any more.</summary>
    public static void Replaced(string? cachePath)
    {
        if (cachePath != null) TryDelete(cachePath + SuspectSuffix);
    }

    /// <summary>The game reached play (or the host ended the run by its own count of frames): the trial is closed.</summary>
    public static void Passed()
    {
        string? trial = _trialFile;
        _trialFile = null;
        if (trial != null) TryDelete(trial);
    }

    /// <summary>A fresh process: the last start not yet looked at, no trial open.</summary>
    public static void Forget()
    {
        _lastStartSeen = false;
        _trialFile = null;
    }

    private static string Name(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("CFG> Cannot remove " + file + ": " + e.Message);
        }
    }
}
