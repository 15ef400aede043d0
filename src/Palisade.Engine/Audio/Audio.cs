namespace Palisade.Engine;

/// <summary>A sound clip by id; the host synthesises or loads the samples behind the id.</summary>
public sealed class AudioClip
{
    public AudioClip(string id, float length = 0.5f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(id);
        if (!float.IsFinite(length) || length < 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{id}': the length must be a finite number of seconds, 0 or more.");
        Id = id;
        Length = length;
    }

    public string Id { get; }

    /// <summary>Seconds the clip plays.</summary>
    public float Length { get; }

    public override string ToString() => Id;
}

/// <summary>Plays sound: the window's device, or a recording double headless.</summary>
public interface IAudioBackend
{
    /// <summary>
    /// Starts a copy of the clip mixed over whatever plays; nothing is cut off, and several calls in
    /// one frame all sound. <paramref name="volume"/> is finite and 0 or more (1 is the clip's own level).
    /// </summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>
    /// Makes <paramref name="loop"/> the music, played over and over from its start; null stops the
    /// music. The world hands over only changes, so a loop asked for again goes on where it is.
    /// </summary>
    void PlayMusic(AudioClip? loop) { }

    /// <summary>Holds the music where it is (true) or lets it go on (false).</summary>
    void PauseMusic(bool paused) { }
}

/// <summary>One one-shot as the recording backend saw it.</summary>
/// <param name="ClipId">The clip's id.</param>
/// <param name="Volume">The volume handed to the backend (source volume times volume scale).</param>
/// <param name="Frame">The world's frame number when it was requested (0 before the first frame).</param>
public readonly record struct PlayedSound(string ClipId, float Volume, long Frame);

/// <summary>Records every one-shot instead of playing it; the world stamps each with its frame number.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound> _played = new();
    private GameTime? _clock;

    /// <summary>Every one-shot so far, in the order requested.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>How many times the clip was played.</summary>
    public int Count(string clipId)
    {
        int n = 0;
        foreach (var p in _played)
            if (p.ClipId == clipId) n++;
        return n;
    }

    /// <summary>The one-shots requested during one frame, in order.</summary>
    public IReadOnlyList<PlayedSound> PlayedInFrame(long frame) => _played.Where(p => p.Frame == frame).ToList();

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _played.Add(new PlayedSound(clip.Id, volume, _clock?.FrameCount ?? 0));
    }

    public void Clear() => _played.Clear();

    /// <summary>The loop playing as the music, or null when none is.</summary>
    public string? Music { get; private set; }

    /// <summary>Whether the music is held.</summary>
    public bool MusicPaused { get; private set; }

    /// <summary>How many times a loop was started from its beginning.</summary>
    public int MusicStarts { get; private set; }

    public void PlayMusic(AudioClip? loop)
    {
        Music = loop?.Id;
        if (loop is not null) MusicStarts++;
    }

    public void PauseMusic(bool paused) => MusicPaused = paused;

    /// <summary>The world whose frame numbers stamp the records (the last world built with this backend).</summary>
    internal void AttachClock(GameTime clock) => _clock = clock;
}

/// <summary>Plays nothing: the host's stand-in on a machine without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void PlayOneShot(AudioClip clip, float volume) { }
}

/// <summary>A sound source on an object: one-shots at a volume scale, overlapping.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    /// <summary>The source's level from 0 to 1; values outside are clamped and NaN counts as 0.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Plays the clip once at <see cref="Volume"/> times <paramref name="volumeScale"/>, mixed over
    /// whatever this source already plays. An unset clip, or a source whose object is inactive or
    /// removed, plays nothing. A negative, infinite or NaN scale plays silently rather than
    /// feeding the device a value it cannot use.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !Exists || !IsInWorld) return;
        World.Audio.PlayOneShot(clip, Volume * volumeScale);
    }
}

/// <summary>The world's sound output.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(World world, IAudioBackend? backend)
    {
        Backend = backend ?? new RecordingAudioBackend();
        if (Backend is RecordingAudioBackend recording) recording.AttachClock(world.Time);
    }

    public IAudioBackend Backend { get; }

    /// <summary>The recording backend when this world records sound (tests, headless runs), else null.</summary>
    public RecordingAudioBackend? Recording => Backend as RecordingAudioBackend;

    private AudioClip? _music;
    private bool _musicPaused;

    /// <summary>The loop playing as the music, or null.</summary>
    public AudioClip? Music => _music;

    /// <summary>
    /// Makes the loop the music. The same loop again goes on where it is, so a scene or a panel that
    /// asks for the music it already hears does not start it over.
    /// </summary>
    public void PlayMusic(AudioClip? loop)
    {
        if (ReferenceEquals(loop, _music) || (loop is not null && _music is not null && loop.Id == _music.Id)) return;
        _music = loop;
        Backend.PlayMusic(loop);
    }

    /// <summary>Holds or releases the music; only a change reaches the backend.</summary>
    public void PauseMusic(bool paused)
    {
        if (paused == _musicPaused) return;
        _musicPaused = paused;
        Backend.PauseMusic(paused);
    }

    /// <summary>Hands a one-shot to the backend; a volume that is not a finite number 0 or more plays silently.</summary>
    internal void PlayOneShot(AudioClip clip, float volume)
    {
        if (!float.IsFinite(volume) || volume < 0) volume = 0;
        Backend.PlayOneShot(clip, volume);
    }
}
