using System.Runtime.InteropServices;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Sound;

/// <summary>
/// Sound through raylib: each cue is synthesised once into a sound, with a few aliases sharing its
/// samples so that the same cue can sound several times at once. The device is opened and the cues
/// made on a pool thread while the first frames are drawn (one-shots until then are not heard);
/// without a sound device the game runs silent, which <see cref="Update"/> reports once. The music
/// is a raylib stream of a synthesised loop, rendered on a pool thread the first time it is asked
/// for (<see cref="MusicLoops"/>), so no frame waits for it, looping on its own; <see cref="Update"/>
/// feeds it once a frame. The effects and the music have levels of their own; the master volume
/// only silences everything while the window is away.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Copies of each cue that can play at the same time.</summary>
    public const int VoicesPerClip = 4;

    private Dictionary<string, Voice[]> _voices = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    private readonly Action<string>? _warn;
    private readonly Action<string>? _notice;
    private Task<Dictionary<string, Voice[]>?>? _opening;
    private readonly MusicLoops _loops = MusicLoops.Synthesised();
    private long _plays;
    private float _volume = 1f;
    private float _musicVolume = 1f;
    private bool _held;
    private string? _wantedMusic;
    private string? _loadedMusic;
    private Raylib_cs.Music _music;
    private byte[]? _musicWav;
    private bool _musicPaused;

    private struct Voice
    {
        public Raylib_cs.Sound Sound;
        public bool IsAlias;
        public long StartedAt;
    }

    private RaylibAudio(Action<string>? notice, Action<string>? warn)
    {
        _notice = notice;
        _warn = warn;
    }

    /// <summary>True once a sound device is open and the cues are loaded (seen by <see cref="Update"/>).</summary>
    public bool IsReady { get; private set; }

    /// <summary>One-shots requested so far (heard or not).</summary>
    public long PlayCount => _plays;

    /// <summary>The player's level for the sound effects, 0 to 1 (0 when muted), applied to each one-shot as it starts.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The player's level for the music, 0 to 1 (0 when muted).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_loadedMusic is not null) Raylib.SetMusicVolume(_music, _musicVolume);
        }
    }

    /// <summary>The loop asked for as the music (it may still be rendering), or null.</summary>
    public string? Music => _wantedMusic;

    /// <summary>
    /// Silence while the window is away: what plays stops, and nothing is heard until released;
    /// the player's volume is kept for then.
    /// </summary>
    public bool Held
    {
        get => _held;
        set
        {
            if (_held == value) return;
            _held = value;
            if (value) StopAll();
            ApplyMasterVolume();
            ApplyMusicPause();
        }
    }

    /// <summary>The master volume raylib mixes at: full, or nothing while held.</summary>
    public float MasterVolume => _held ? 0f : 1f;

    private void ApplyMasterVolume()
    {
        if (IsReady) Raylib.SetMasterVolume(MasterVolume);
    }

    private void StopAll()
    {
        if (!IsReady) return;
        foreach (var voices in _voices.Values)
            for (int i = 0; i < voices.Length; i++) Raylib.StopSound(voices[i].Sound);
    }

    /// <summary>
    /// Begins opening the sound device and loading the cues on a pool thread; the backend plays once
    /// <see cref="Update"/> sees them ready. Without a device it stays silent and
    /// <paramref name="notice"/> receives one line (from <see cref="Update"/>). The device's own
    /// complaints on standard error (ALSA prints many lines) are held back while it is probed.
    /// </summary>
    public static RaylibAudio Open(Action<string> notice, Action<string>? warn = null)
    {
        var audio = new RaylibAudio(notice, warn);
        audio._opening = Task.Run(OpenDevice);
        return audio;
    }

    /// <summary>A backend that never plays, for hidden windows (screenshots).</summary>
    public static RaylibAudio Silent() => new(null, null);

    /// <summary>The device opened and the cues loaded, or null when there is no device.</summary>
    private static Dictionary<string, Voice[]>? OpenDevice()
    {
        // The device's failure is reported once, in the game's words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (StandardError.Muted())
        {
            Raylib.InitAudioDevice();
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return null;
        try
        {
            var voices = new Dictionary<string, Voice[]>(StringComparer.Ordinal);
            foreach (var id in SoundSynth.ClipIds)
                if (Load(id) is { } clip) voices[id] = clip;
            return voices;
        }
        catch
        {
            // Nobody takes a device whose cues failed: it is closed here.
            Raylib.CloseAudioDevice();
            throw;
        }
    }

    /// <summary>Takes the device once its opening has ended: from then on the backend plays, or has said it cannot (when <paramref name="report"/>).</summary>
    private void TakeDevice(bool report = true)
    {
        if (_opening is not { IsCompleted: true } opening) return;
        _opening = null;
        if (opening.IsCompletedSuccessfully && opening.Result is { } voices)
        {
            _voices = voices;
            IsReady = true;
            ApplyMasterVolume();
            return;
        }
        if (!report) return;
        string why = opening.Exception is { } e ? $" ({e.InnerException?.Message ?? e.Message})" : "";
        _notice?.Invoke($"No sound device is available{why}; the game runs silent.");
    }

    private static unsafe Voice[]? Load(string id)
    {
        var pcm = SoundSynth.Render(id);
        if (pcm is null) return null;
        Raylib_cs.Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        var voices = new Voice[VoicesPerClip];
        voices[0] = new Voice { Sound = sound };
        for (int i = 1; i < VoicesPerClip; i++) voices[i] = new Voice { Sound = Raylib.LoadSoundAlias(sound), IsAlias = true };
        return voices;
    }

    public void PlayMusic(AudioClip? loop)
    {
        _wantedMusic = loop?.Id;
        if (_loadedMusic is not null && _loadedMusic != _wantedMusic) UnloadMusic();
    }

    public void PauseMusic(bool paused)
    {
        _musicPaused = paused;
        ApplyMusicPause();
    }

    /// <summary>
    /// Once a frame: takes the device once it is open, has the loop asked for rendered and opens it
    /// once it is, and feeds the playing stream (raylib refills its buffers only as they empty;
    /// nothing is allocated).
    /// </summary>
    public void Update()
    {
        if (!IsReady)
        {
            TakeDevice();
            if (!IsReady) return;
        }
        if (_wantedMusic is not null && _loadedMusic is null && _loops.TryGet(_wantedMusic) is { } wav)
        {
            _musicWav = wav; // pinned, and kept while the stream reads from it
            _music = Raylib.LoadMusicStreamFromMemory(".wav", wav);
            _loadedMusic = _wantedMusic;
            Raylib.SetMusicVolume(_music, _musicVolume);
            Raylib.PlayMusicStream(_music);
            ApplyMusicPause();
        }
        if (_loadedMusic is not null && !_musicPaused && !_held) Raylib.UpdateMusicStream(_music);
    }

    private void ApplyMusicPause()
    {
        if (_loadedMusic is null) return;
        if (_musicPaused || _held) Raylib.PauseMusicStream(_music);
        else Raylib.ResumeMusicStream(_music);
    }

    private void UnloadMusic()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _loadedMusic = null;
        _musicWav = null;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        _plays++;
        if (!IsReady) return;
        if (!_voices.TryGetValue(clip.Id, out var voices))
        {
            if (_unknownReported.Add(clip.Id)) _warn?.Invoke($"No sound is made for the clip '{clip.Id}'; it plays silent.");
            return;
        }
        // A free voice if there is one, else the one that started longest ago.
        int pick = -1;
        for (int i = 0; i < voices.Length; i++)
            if (!Raylib.IsSoundPlaying(voices[i].Sound)) { pick = i; break; }
        if (pick < 0)
        {
            pick = 0;
            for (int i = 1; i < voices.Length; i++)
                if (voices[i].StartedAt < voices[pick].StartedAt) pick = i;
        }
        voices[pick].StartedAt = _plays;
        Raylib.SetSoundVolume(voices[pick].Sound, Math.Clamp(volume, 0f, 1f) * _volume);
        Raylib.PlaySound(voices[pick].Sound);
    }

    public void Dispose()
    {
        // A device still opening is waited for, so that it is closed too.
        if (_opening is { } opening)
        {
            try
            {
                opening.Wait();
            }
            catch (AggregateException)
            {
                // Never opened: nothing to close.
            }
            TakeDevice(report: false);
        }
        if (!IsReady) return;
        if (_loadedMusic is not null) UnloadMusic();
        foreach (var voices in _voices.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i].Sound);
            Raylib.UnloadSound(voices[0].Sound);
        }
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Points standard error at the null device for a moment (Unix), so a library's chatter stays off the terminal.</summary>
    private static class StandardError
    {
        public static unsafe IDisposable Muted()
        {
            if (OperatingSystem.IsWindows()) return new Restore(-1, null);
            var libc = LibC.Load();
            if (libc is null) return new Restore(-1, null);
            var c = libc.Value;
            int saved = c.Dup(2);
            if (saved < 0) return new Restore(-1, null);
            int nul;
            fixed (byte* path = "/dev/null\0"u8) nul = c.Open(path, 1 /* write only */);
            if (nul < 0)
            {
                c.Close(saved);
                return new Restore(-1, null);
            }
            c.Dup2(nul, 2);
            c.Close(nul);
            return new Restore(saved, c);
        }

        private sealed class Restore : IDisposable
        {
            private int _saved;
            private readonly LibC? _libc;

            public Restore(int saved, LibC? libc)
            {
                _saved = saved;
                _libc = libc;
            }

            public void Dispose()
            {
                if (_saved < 0 || _libc is not { } c) return;
                c.Dup2(_saved, 2);
                c.Close(_saved);
                _saved = -1;
            }
        }
    }

    /// <summary>The four file-descriptor calls, looked up in the C library at run time.</summary>
    private readonly unsafe struct LibC
    {
        private readonly delegate* unmanaged<int, int> _dup;
        private readonly delegate* unmanaged<int, int, int> _dup2;
        private readonly delegate* unmanaged<byte*, int, int> _open;
        private readonly delegate* unmanaged<int, int> _close;

        private LibC(nint lib)
        {
            _dup = (delegate* unmanaged<int, int>)NativeLibrary.GetExport(lib, "dup");
            _dup2 = (delegate* unmanaged<int, int, int>)NativeLibrary.GetExport(lib, "dup2");
            _open = (delegate* unmanaged<byte*, int, int>)NativeLibrary.GetExport(lib, "open");
            _close = (delegate* unmanaged<int, int>)NativeLibrary.GetExport(lib, "close");
        }

        public static LibC? Load()
        {
            foreach (var name in new[] { "libc.so.6", "libc.dylib", "/usr/lib/libSystem.B.dylib", "libc" })
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                try
                {
                    return new LibC(lib);
                }
                catch (EntryPointNotFoundException)
                {
                }
            }
            return null;
        }

        public int Dup(int fd) => _dup(fd);

        public int Dup2(int fd, int fd2) => _dup2(fd, fd2);

        public int Open(byte* path, int flags) => _open(path, flags);

        public int Close(int fd) => _close(fd);
    }
}
