namespace Stackfort.Platform;

/// <summary>Plays sources for real (the window's audio device) or not at all (headless).</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void SetListenerVolume(float volume);
}
