using Palisade.Engine;

namespace Palisade.Sound;

/// <summary>
/// The world's sound while its device is still opening: one-shots before then are dropped (no
/// window shows yet, so nobody is there to hear them), later ones go to the device.
/// </summary>
public sealed class LateAudioBackend : IAudioBackend
{
    private volatile IAudioBackend? _target;

    /// <summary>Where one-shots go from now on.</summary>
    public void Use(IAudioBackend target)
    {
        _target = target;
        target.PauseMusic(_musicPaused);
        if (_music is not null) target.PlayMusic(_music);
    }

    public void PlayOneShot(AudioClip clip, float volume) => _target?.PlayOneShot(clip, volume);

    // The music asked for before the device is open is handed over when it is.
    private AudioClip? _music;
    private bool _musicPaused;

    public void PlayMusic(AudioClip? loop)
    {
        _music = loop;
        _target?.PlayMusic(loop);
    }

    public void PauseMusic(bool paused)
    {
        _musicPaused = paused;
        _target?.PauseMusic(paused);
    }
}
