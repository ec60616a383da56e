/*
 * Keeps two tables: loaded sounds by file, and voices by the id Play returns. Play loads a file on
 * first use and gives the voice the base sound, or an alias while the base is taken. Update has to
 * run regularly, since it restarts ended loops and releases ended one-shots. Without a device Play
 * returns 0; real ids start at 1.
 */
using Raylib_cs;
using SunnyParcels.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Plays clips on the sound device. Each clip is loaded once; overlapping plays use aliases of it. Loops are restarted
/// when they end. Without a device (as under a virtual display) the sound library is not started: one log line, and
/// the game runs silent.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// A null value remembers a file that failed to load, so it is neither tried nor warned about
    /// again.
    /// </summary>
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Alias marks voices that own their sound and must unload it; the others borrow the base sound
    /// from _sounds.
    /// </summary>
    private readonly Dictionary<int, (Sound Sound, bool Alias, bool Loop)> _voices = new();
    private int _next;

    public RaylibAudio()
    {
        if (!SoundDevice.Present())
        {
            Log.Info("No sound device: the game runs silent");
            return;
        }
        RL.InitAudioDevice();
        Available = RL.IsAudioDeviceReady();
        if (!Available) Log.Info("The sound device could not be opened: the game runs silent");
    }

    public bool Available { get; }

    public int Play(AudioClip clip, float gain, float pitch, bool loop)
    {
        if (!Available) return 0;
        if (!_sounds.TryGetValue(clip.File, out var baseSound))
        {
            var loaded = RL.LoadSound(clip.File);
            baseSound = loaded.FrameCount > 0 ? loaded : null;
            if (baseSound == null) Log.Warning($"Sound {clip.File} could not be loaded");
            _sounds[clip.File] = baseSound;
        }
        if (baseSound is not { } sound) return 0;
        // Ended one-shots are dropped first, so that a base sound they held can be used again
        // instead of an alias.
        Reap();
        // The table is checked too, because an ended loop waiting for Update is not playing but
        // still owns the base; sharing it would let two ids control one sound.
        bool alias = RL.IsSoundPlaying(sound) || _voices.Values.Any(v => !v.Alias && v.Sound.Stream.Buffer == sound.Stream.Buffer);
        var voice = alias ? RL.LoadSoundAlias(sound) : sound;
        RL.SetSoundVolume(voice, gain);
        RL.SetSoundPitch(voice, pitch);
        RL.PlaySound(voice);
        int id = ++_next;
        _voices[id] = (voice, alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        // An id that is unknown or already released is ignored.
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Sound);
        if (v.Alias) RL.UnloadSoundAlias(v.Sound);
    }

    public void SetGain(int voice, float gain)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, gain);
    }

    /// <summary>Restarts ended loops and frees ended one-shots (once a frame).</summary>
    public void Update()
    {
        if (!Available) return;
        foreach (var (id, v) in _voices.ToList())
            if (!RL.IsSoundPlaying(v.Sound))
            {
                if (v.Loop) RL.PlaySound(v.Sound);
                else { _voices.Remove(id); if (v.Alias) RL.UnloadSoundAlias(v.Sound); }
            }
    }

    /// <summary>
    /// Leaves ended loops in the table, since Update still has to restart them.
    /// </summary>
    private void Reap()
    {
        foreach (var (id, v) in _voices.ToList())
            if (!v.Loop && !RL.IsSoundPlaying(v.Sound)) { _voices.Remove(id); if (v.Alias) RL.UnloadSoundAlias(v.Sound); }
    }

    public void Dispose()
    {
        // Aliases share the base sound's samples, so they go before the bases, and the device
        // closes last.
        foreach (var v in _voices.Values) { RL.StopSound(v.Sound); if (v.Alias) RL.UnloadSoundAlias(v.Sound); }
        _voices.Clear();
        foreach (var s in _sounds.Values) if (s.HasValue) RL.UnloadSound(s.Value);
        _sounds.Clear();
        if (Available) RL.CloseAudioDevice();
    }
}
