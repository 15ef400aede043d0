namespace Palisade.Engine;

/// <summary>A sound clip by id; the host synthesises or loads the samples behind the id.</summary>
public sealed class AudioClip
{
    public AudioClip(string id, float length = 0.5f)
    {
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
    /// <summary>Starts a copy of the clip mixed over whatever plays; nothing is cut off.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>Records every one-shot instead of playing it.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<(string ClipId, float Volume)> _played = new();

    public IReadOnlyList<(string ClipId, float Volume)> Played => _played;

    public int Count(string clipId) => _played.Count(p => p.ClipId == clipId);

    public void PlayOneShot(AudioClip clip, float volume) => _played.Add((clip.Id, volume));

    public void Clear() => _played.Clear();
}

/// <summary>A sound source on an object: one-shots at a volume scale, overlapping.</summary>
public sealed class AudioSource : Component
{
    public float Volume { get; set; } = 1f;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        World.Audio.Backend.PlayOneShot(clip, Volume * volumeScale);
    }
}

/// <summary>The world's sound output.</summary>
public sealed class AudioSystem
{
    internal AudioSystem(World world, IAudioBackend? backend) => Backend = backend ?? new RecordingAudioBackend();

    public IAudioBackend Backend { get; }
}
