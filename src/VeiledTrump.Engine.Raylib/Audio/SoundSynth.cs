/*
 * Synthesizes four short clips in memory as mono 16-bit samples at 44.1 kHz. Make picks a
 * generator by name; the generator fills a float buffer at whatever level its sums reach, and
 * ToPcm scales that to a chosen peak, fades the edges and converts it. The noise starts from fixed
 * seeds and no state is kept between calls, so a clip comes out the same each time it is made.
 */
namespace VeiledTrump.Engine.Raylib.Audio;

/// <summary>The game's sounds, made from noise and sine partials at start-up: mono 16-bit samples.</summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    public static readonly string[] Clips = { "flight", "click", "win", "deal" };

    /// <summary>
    /// The match is case-sensitive, and an unknown name gives an empty array rather than an
    /// exception. A new clip needs its name both here and in Clips.
    /// </summary>
    public static short[] Make(string clip) => clip switch
    {
        "flight" => Swish(0.32f, 900f, 3200f, 0.5f, 11),
        "deal" => Swish(0.12f, 1800f, 2600f, 0.7f, 23),
        "click" => Click(),
        "win" => Chime(),
        _ => Array.Empty<short>(),
    };

    /// <summary>Noise through a band-pass whose centre sweeps up and back: a card sliding through air.</summary>
    private static short[] Swish(float seconds, float lowHz, float highHz, float peak, uint seed)
    {
        int n = (int)(seconds * SampleRate);
        var buf = new float[n];
        // Spreads a small seed over 32 bits, wrapping on overflow. The state must not be 0,
        // because the xorshift below would then stay at 0 and give no noise.
        uint s = seed * 2654435761u + 1;
        float low = 0, band = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float white = (s & 0xFFFF) / 32768f - 1f;
            // Half a sine over the clip: "flight" starts at 900 Hz, reaches 3200 Hz midway and
            // returns to 900 Hz.
            float hz = lowHz + (highHz - lowHz) * MathF.Sin(MathF.PI * t);
            // State-variable filter: cheap, stable, and its band output is what a swish sounds like.
            float f = 2f * MathF.Sin(MathF.PI * hz / SampleRate);
            // The order matters: low takes the band value of the previous sample, and high then
            // uses the new low.
            low += f * band;
            float high = white - low - 0.7f * band;
            band += f * high;
            float env = MathF.Pow(MathF.Sin(MathF.PI * t), 1.6f);
            buf[i] = band * env;
        }
        return ToPcm(buf, peak);
    }

    private static short[] Click()
    {
        int n = (int)(0.045f * SampleRate);
        var buf = new float[n];
        uint s = 77;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float noise = (s & 0xFFFF) / 32768f - 1f;
            float env = MathF.Exp(-t * 140f);
            buf[i] = (0.7f * MathF.Sin(MathF.Tau * 1750f * t) + 0.3f * noise) * env * Fade(i, n);
        }
        return ToPcm(buf, 0.55f);
    }

    /// <summary>A rising major arpeggio of bell tones.</summary>
    private static short[] Chime()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.11f, ring = 0.9f;
        // The last note starts at 0.33 s and rings for 0.9 s, so the buffer lasts 1.23 s.
        int n = (int)((step * (notes.Length - 1) + ring) * SampleRate);
        var buf = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            int start = (int)(k * step * SampleRate);
            // Each note sounds until the buffer ends, so the notes overlap and add up; ToPcm
            // brings the sum back into range.
            for (int i = start; i < n; i++)
            {
                float t = (i - start) / (float)SampleRate;
                // The second factor ramps up over 2.5 ms (1/400 s), which softens the strike of
                // notes that begin mid-buffer, where Fade does not reach.
                float env = MathF.Exp(-t * 4.2f) * MathF.Min(1f, t * 400f);
                float f = notes[k];
                buf[i] += env * (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2.01f * f * t) + 0.12f * MathF.Sin(MathF.Tau * 3.02f * f * t));
            }
        }
        for (int i = 0; i < n; i++) buf[i] *= Fade(i, n);
        return ToPcm(buf, 0.6f);
    }

    /// <summary>Short fade at both ends, so a sound never starts or stops with a click.</summary>
    private static float Fade(int i, int n)
    {
        const int edge = 64;
        if (i < edge) return i / (float)edge;
        if (i >= n - edge) return (n - 1 - i) / (float)edge;
        return 1f;
    }

    private static short[] ToPcm(float[] buf, float peak)
    {
        // The tiny floor keeps the division below finite for a silent or empty buffer.
        float max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        var pcm = new short[buf.Length];
        float k = peak * 32767f / max;
        for (int i = 0; i < buf.Length; i++) pcm[i] = (short)Math.Clamp(buf[i] * k * Fade(i, buf.Length), -32767f, 32767f);
        return pcm;
    }
}
