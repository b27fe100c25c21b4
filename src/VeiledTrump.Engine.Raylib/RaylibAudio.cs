using Raylib_cs;
using VeiledTrump.Engine.Raylib.Audio;
using VeiledTrump.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// Plays the synthesised sounds on the default audio device; silent when there is none. The device opens on a worker
/// (asking the sound system for it, and making the clips, took 10-50 ms, all before the window began to open); a
/// sound asked for before it is open is not played.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private const int Voices = 4;

    private readonly Dictionary<string, Sound[]> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _next = new(StringComparer.Ordinal);
    private readonly Task<bool> _opening;

    public RaylibAudio(IDebugLog? log = null) => _opening = Task.Run(() => Open(log));

    private bool Open(IDebugLog? log)
    {
        bool ready;
        try
        {
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        }
        catch (DllNotFoundException)
        {
            ready = false;
        }
        if (!ready)
        {
            log?.Log("audio: no device, running silent");
            return false;
        }
        foreach (var clip in SoundSynth.Clips) Load(clip);
        return true;
    }

    /// <summary>Whether a device was opened (waits for the opening).</summary>
    public bool IsReady => _opening.GetAwaiter().GetResult();

    /// <summary>Open and its clips made: sounds play from now on.</summary>
    private bool Playing => _opening.IsCompletedSuccessfully && _opening.Result;

    private void Load(string clip)
    {
        var pcm = SoundSynth.Make(clip);
        fixed (short* data = pcm)
        {
            // The wave only points into the pinned array, so it must be loaded before the fixed
            // block ends. With one channel, the sample count is the array length.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound takes its own copy of the samples.
            var main = RL.LoadSoundFromWave(wave);
            var voices = new Sound[Voices];
            voices[0] = main;
            // Aliases share the samples, so the same clip can overlap itself (a fast deal).
            for (int i = 1; i < Voices; i++) voices[i] = RL.LoadSoundAlias(main);
            _clips[clip] = voices;
            _next[clip] = 0;
        }
    }

    public void Play(string clip, float volume)
    {
        if (!Playing || !_clips.TryGetValue(clip, out var voices)) return;
        int i = _next[clip];
        _next[clip] = (i + 1) % voices.Length;
        RL.SetSoundVolume(voices[i], Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(voices[i]);
    }

    public void Stop(string clip)
    {
        if (!Playing || !_clips.TryGetValue(clip, out var voices)) return;
        foreach (var v in voices) RL.StopSound(v);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var voices in _clips.Values)
        {
            // Aliases go first because they use the samples that unloading voice 0 frees.
            for (int i = 1; i < voices.Length; i++) RL.UnloadSoundAlias(voices[i]);
            RL.UnloadSound(voices[0]);
        }
        // IsReady stays true, so the empty table is what makes a later Play or Stop return early.
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
