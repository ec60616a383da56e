using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The enciphered copy of the last configuration that downloaded and parsed: the data folder's file named by the
/// cache setting with "r" appended. It holds the text as it arrived, before comments were removed.
/// </summary>
[ScriptHidden]
public sealed class ConfigCache
{
    public const string DefaultFileName = "config.txt";

    private readonly string? _cacheFile;
    private readonly Func<ConfigCipher> _cipher;

    /// <param name="cacheFileName">A plain file name; anything that could leave the data folder is refused and no cache is used.</param>
    /// <param name="cipher">Made when first needed, so bad cipher settings fail the one read or write, logged.</param>
    public ConfigCache(string? cacheFileName, Func<ConfigCipher> cipher)
    {
        _cipher = cipher;
        _cacheFile = DataFolder.FileIn(string.IsNullOrEmpty(cacheFileName) ? DefaultFileName : cacheFileName);
        if (_cacheFile == null) Log.Warning("File must be a file name under " + DataFolder.Path);
    }

    /// <summary>The cache path without its trailing "r" (null when the setting is not a plain file name).</summary>
    public string? CacheFile => _cacheFile;

    /// <summary>The file actually read and written.</summary>
    public string? CachePath => _cacheFile == null ? null : _cacheFile + "r";

    public bool Exists => CachePath != null && File.Exists(CachePath);

    /// <summary>
    /// Reads, deciphers and parses the cache; false when there is none, it fails (the failure is logged) or it holds
    /// the configuration a failed start set aside (<see cref="ConfigTrial"/>).
    /// </summary>
    public bool TryLoadingFromCache()
    {
        if (!Exists) return false;
        try
        {
            Log.Info("Loading config from cyphered cache");
            string text = Decrypt(File.ReadAllBytes(CachePath!));
            if (ConfigTrial.IsSuspect(CachePath, text))
            {
                Log.Warning("CFG> The cached configuration is set aside (a start with it did not reach play); starting without it");
                ConfigDocument.Reset();
                return false;
            }
            ConfigTrial.Begin(CachePath, text);
            ConfigParser.ParseConfig(text);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Enciphers the text and replaces the cache with it. A failure is logged; the configuration in effect stays.</summary>
    public void SaveToCache(string cfgText)
    {
        string? temp = null;
        try
        {
            if (CachePath == null) throw new InvalidOperationException("File must be a file name under " + DataFolder.Path);
            byte[] data = _cipher().Encrypt(cfgText);
            // Through a temporary file, so a crash mid-write never leaves a cache that cannot be deciphered.
            Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
            temp = CachePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, CachePath, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // A write that failed half-way leaves nothing of itself behind.
            if (temp != null) TryDelete(temp);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("CFG> Cannot remove the unfinished cache file " + file + ": " + e.Message);
        }
    }

    public string Decrypt(byte[] data) => _cipher().Decrypt(data);
}
