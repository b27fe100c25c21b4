using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Audio;

/// <summary>Plays one named sound through the App's audio device.</summary>
public sealed class AudioSource : Component
{
    public string clip { get; set; } = "";
    public float volume { get; set; } = 1f;
    public bool isPlaying { get; private set; }
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its beginning.</summary>
    public void Play()
    {
        PlayCount++;
        isPlaying = true;
        App.Audio.Play(clip, volume);
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        App.Audio.Stop(clip);
    }
}
