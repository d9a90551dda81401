using System.Runtime.CompilerServices;

namespace TableFlick.Assets;

/// <summary>
/// Small building blocks for the sound generators: seeded noise, filters, oscillators, a room
/// reverb and the finishing pass (no DC, normalised peak, fades so a clip never clicks).
/// Everything is plain float arithmetic on arrays, so a clip is the same on every run.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    /// <summary>A seeded random stream (SplitMix64): the same seed always gives the same sound.</summary>
    public struct Noise
    {
        private ulong state;

        public Noise(ulong seed) { state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; }

        /// <summary>A stream seeded from a clip name, stable across runs (unlike string hash codes).</summary>
        public static Noise For(string name)
        {
            ulong h = 14695981039346656037UL;
            foreach (char ch in name) { h ^= ch; h *= 1099511628211UL; }
            return new Noise(h);
        }

        public ulong Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Unit() => (Next() >> 40) * (1f / (1 << 24));

        /// <summary>Uniform in [−1, 1).</summary>
        public float Symmetric() => Unit() * 2f - 1f;

        public float Range(float a, float b) => a + (b - a) * Unit();
    }

    /// <summary>A second-order filter (the usual cookbook shapes), transposed direct form II.</summary>
    public struct Biquad
    {
        private float b0, b1, b2, a1, a2, z1, z2;

        public static Biquad LowPass(float freq, float q) { var f = new Biquad(); f.SetLowPass(freq, q); return f; }
        public static Biquad HighPass(float freq, float q) { var f = new Biquad(); f.SetHighPass(freq, q); return f; }
        public static Biquad BandPass(float freq, float q) { var f = new Biquad(); f.SetBandPass(freq, q); return f; }

        public void SetLowPass(float freq, float q)
        {
            Prepare(freq, q, out float cw, out float alpha);
            float a0 = 1 + alpha;
            b0 = (1 - cw) / 2 / a0; b1 = (1 - cw) / a0; b2 = b0;
            a1 = -2 * cw / a0; a2 = (1 - alpha) / a0;
        }

        public void SetHighPass(float freq, float q)
        {
            Prepare(freq, q, out float cw, out float alpha);
            float a0 = 1 + alpha;
            b0 = (1 + cw) / 2 / a0; b1 = -(1 + cw) / a0; b2 = b0;
            a1 = -2 * cw / a0; a2 = (1 - alpha) / a0;
        }

        /// <summary>Band pass with 0 dB at the centre.</summary>
        public void SetBandPass(float freq, float q)
        {
            Prepare(freq, q, out float cw, out float alpha);
            float a0 = 1 + alpha;
            b0 = alpha / a0; b1 = 0; b2 = -alpha / a0;
            a1 = -2 * cw / a0; a2 = (1 - alpha) / a0;
        }

        private static void Prepare(float freq, float q, out float cw, out float alpha)
        {
            float w = TwoPi * Math.Clamp(freq, 10f, Rate * 0.45f) / Rate;
            cw = MathF.Cos(w);
            alpha = MathF.Sin(w) / (2 * MathF.Max(0.05f, q));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Process(float x)
        {
            float y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }

    /// <summary>Sawtooth in [−1, 1) from a phase in cycles.</summary>
    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    public static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    /// <summary>Adds decaying sine partials (a struck object) at <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Modes(float[] dst, int start, float[] freqs, float[] amps, float[] decays, float gain = 1f)
    {
        for (int m = 0; m < freqs.Length; m++)
        {
            float w = TwoPi * freqs[m] / Rate;
            int len = Math.Min(dst.Length - start, (int)(decays[m] * 7 * Rate));
            float k = MathF.Exp(-1f / (decays[m] * Rate));
            float env = amps[m] * gain;
            // Sine by rotation: cheap and exact enough for a few thousand samples.
            float c = MathF.Cos(w), s = MathF.Sin(w), x = 0, y = 1;
            for (int i = 0; i < len; i++)
            {
                dst[start + i] += x * env;
                float nx = x * c + y * s;
                y = y * c - x * s;
                x = nx;
                env *= k;
            }
        }
    }

    /// <summary>Adds a burst of filtered noise with an exponential decay at <paramref name="start"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseBurst(float[] dst, int start, ref Noise rng, float decay, float gain, Biquad filter, float attack = 0.0005f)
    {
        if (start < 0) return;
        // Five time constants: the tail is below 1 % by then.
        int len = Math.Min(dst.Length - start, (int)(decay * 5 * Rate));
        float k = MathF.Exp(-1f / (decay * Rate));
        int att = Math.Max(1, (int)(attack * Rate));
        float env = gain;
        for (int i = 0; i < len; i++)
        {
            float a = i < att ? (float)i / att : 1f;
            dst[start + i] += filter.Process(rng.Symmetric()) * env * a;
            env *= k;
        }
    }

    /// <summary>A small room: four damped combs in parallel and two all-passes, mixed in by <paramref name="wet"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] buf, float wet, float size = 1f, float damping = 0.35f)
    {
        // Written out delay line by delay line: this runs over every sample of the crowd clips.
        float[] c0 = new float[Math.Max(1, (int)(1116 * size))], c1 = new float[Math.Max(1, (int)(1188 * size))];
        float[] c2 = new float[Math.Max(1, (int)(1277 * size))], c3 = new float[Math.Max(1, (int)(1356 * size))];
        float[] a0 = new float[556], a1 = new float[441];
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0, q0 = 0, q1 = 0;
        float l0 = 0, l1 = 0, l2 = 0, l3 = 0;
        const float feedback = 0.8f;
        float keep = 1 - damping;
        for (int n = 0; n < buf.Length; n++)
        {
            float x = buf[n] * 0.25f;
            float y0 = c0[p0], y1 = c1[p1], y2 = c2[p2], y3 = c3[p3];
            l0 = y0 * keep + l0 * damping; c0[p0] = x + l0 * feedback; if (++p0 == c0.Length) p0 = 0;
            l1 = y1 * keep + l1 * damping; c1[p1] = x + l1 * feedback; if (++p1 == c1.Length) p1 = 0;
            l2 = y2 * keep + l2 * damping; c2[p2] = x + l2 * feedback; if (++p2 == c2.Length) p2 = 0;
            l3 = y3 * keep + l3 * damping; c3[p3] = x + l3 * feedback; if (++p3 == c3.Length) p3 = 0;
            float acc = y0 + y1 + y2 + y3;
            float d = a0[q0]; a0[q0] = acc + d * 0.5f; if (++q0 == a0.Length) q0 = 0; acc = d - acc;
            d = a1[q1]; a1[q1] = acc + d * 0.5f; if (++q1 == a1.Length) q1 = 0; acc = d - acc;
            buf[n] += acc * wet;
        }
    }

    /// <summary>
    /// Makes a clip ready to play: optionally saturates it softly, removes any DC offset, scales the
    /// loudest sample to <paramref name="peak"/>, and fades in and out over a few milliseconds so it
    /// starts and ends at zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Finish(float[] s, float peak, float fadeInMs = 2f, float fadeOutMs = 12f, float drive = 0f)
    {
        if (drive > 0)
        {
            // Soft saturation tames lone peaks (claps, drum hits) so the body of the sound is louder.
            float m = 0;
            foreach (float v in s) m = MathF.Max(m, MathF.Abs(v));
            if (m > 0)
            {
                float k = drive / m;
                for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * k);
            }
        }
        double mean = 0;
        foreach (float v in s) mean += v;
        float dc = (float)(mean / s.Length);
        float max = 0;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] -= dc;
            if (!float.IsFinite(s[i])) s[i] = 0;
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        float g = max > 0 ? peak / max : 0;
        int fin = Math.Min(s.Length / 2, Math.Max(1, (int)(fadeInMs * 0.001f * Rate)));
        int fout = Math.Min(s.Length / 2, Math.Max(1, (int)(fadeOutMs * 0.001f * Rate)));
        for (int i = 0; i < s.Length; i++)
        {
            float e = g;
            if (i < fin) e *= (float)i / fin;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fout) e *= (float)fromEnd / fout;
            s[i] *= e;
        }
        return s;
    }
}
