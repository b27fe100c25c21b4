namespace VeiledTrump.Engine.Services;

/// <summary>Where sounds go: a real device in the window, nowhere headless.</summary>
public interface IAudioDevice
{
    void Play(string clip, float volume);
    void Stop(string clip);
}

/// <summary>An audio device that plays nothing.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public void Play(string clip, float volume) { }
    public void Stop(string clip) { }
}
