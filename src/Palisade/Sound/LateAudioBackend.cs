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
    public void Use(IAudioBackend target) => _target = target;

    public void PlayOneShot(AudioClip clip, float volume) => _target?.PlayOneShot(clip, volume);
}
