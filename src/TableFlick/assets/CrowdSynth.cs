using System.Runtime.CompilerServices;
using TableFlick.Data;
using static TableFlick.Assets.Synth;

namespace TableFlick.Assets;

/// <summary>
/// The crowd: many slightly out-of-tune voices through vowel formants, breathy roar noise and
/// ensembles of hand claps. The goal roars, cheers, chants and the near-miss "ooh" are made of these.
/// </summary>
public static class CrowdSynth
{
    /// <summary>The first three formant frequencies of a sung vowel.</summary>
    public readonly record struct Vowel(float F1, float F2, float F3)
    {
        public static Vowel Lerp(Vowel a, Vowel b, float t)
        {
            t = Math.Clamp(t, 0, 1);
            return new Vowel(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
        }
    }

    public static readonly Vowel Ah = new(730, 1090, 2440);
    public static readonly Vowel Oh = new(570, 840, 2410);
    public static readonly Vowel Oo = new(320, 800, 2240);
    public static readonly Vowel Eh = new(530, 1840, 2480);
    public static readonly Vowel Ee = new(300, 2200, 3000);

    /// <summary>How a group of voices sings one phrase.</summary>
    public sealed class Phrase
    {
        public int Voices = 24;
        /// <summary>Pitch in Hz over the phrase, t from 0 to 1.</summary>
        public Func<float, float> Pitch = _ => 200f;
        /// <summary>Standard spread of the voices around the pitch, in semitones.</summary>
        public float Spread = 0.35f;
        /// <summary>Share of voices an octave higher.</summary>
        public float HighShare = 0.3f;
        public Func<float, Vowel> Vowel = _ => Ah;
        /// <summary>Loudness over the phrase, t from 0 to 1.</summary>
        public Func<float, float> Envelope = t => 1f;
        /// <summary>Largest onset delay of a voice, seconds: a crowd never starts together.</summary>
        public float Ragged = 0.06f;
        public float Breath = 0.25f;
        public float Gain = 1f;
    }

    /// <summary>Adds a sung or shouted phrase of <paramref name="seconds"/> starting at <paramref name="at"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sing(float[] dst, float at, float seconds, ref Noise rng, Phrase p)
    {
        int start = Samples(at), len = Math.Min(Samples(seconds), dst.Length - start);
        if (len <= 0 || start < 0) return;
        int n = p.Voices;
        var ratio = new float[n];
        var phase = new float[n];
        var amp = new float[n];
        var onset = new int[n];
        var lfo = new float[n];
        var lfoRate = new float[n];
        var lfoDepth = new float[n];
        for (int v = 0; v < n; v++)
        {
            float semis = (rng.Unit() + rng.Unit() + rng.Unit() - 1.5f) * 2f * p.Spread;
            ratio[v] = MathF.Pow(2f, semis / 12f) * (rng.Unit() < p.HighShare ? 2f : 1f);
            phase[v] = rng.Unit();
            amp[v] = rng.Range(0.5f, 1f) / n;
            onset[v] = (int)(rng.Unit() * p.Ragged * Rate);
            lfo[v] = rng.Unit();
            lfoRate[v] = rng.Range(4.2f, 6.5f) / Rate;
            lfoDepth[v] = rng.Range(0.004f, 0.014f);
        }
        var smooth = Biquad.LowPass(3600, 0.7f);
        Biquad f1 = default, f2 = default, f3 = default;
        float breathGain = p.Breath * 0.6f;
        const int B = 32, H = B / 2;
        const float edge = 1f / 1800f;
        // The voices are summed at half the sample rate: the sum is low-passed well below that
        // rate's limit straight after, so nothing is lost but half the work.
        var half = new float[H];
        float envStart = p.Envelope(0);
        for (int i0 = 0; i0 < len; i0 += B)
        {
            int bl = Math.Min(B, len - i0);
            float t0 = (float)i0 / len, t1 = (float)(i0 + bl) / len;
            var vw = p.Vowel(t0);
            f1.SetBandPass(vw.F1, 5f);
            f2.SetBandPass(vw.F2, 7f);
            f3.SetBandPass(vw.F3, 9f);
            float pitch = p.Pitch(t0);
            float envEnd = p.Envelope(t1);
            Array.Clear(half);
            // Each voice's vibrato and loudness change slowly, so they are set once per block and
            // only the oscillator runs per sample.
            for (int v = 0; v < n; v++)
            {
                if (i0 + bl <= onset[v]) continue;
                float l = lfo[v] += lfoRate[v] * bl;
                if (l >= 1f) lfo[v] = l -= MathF.Floor(l);
                float tri = MathF.Abs(l - 0.5f) * 4f - 1f;
                float inc = 2f * pitch * ratio[v] * (1f + lfoDepth[v] * tri) / Rate;
                float a = amp[v] * MathF.Min(1f, (i0 - onset[v]) * edge) * MathF.Min(1f, (len - i0) * edge) * 2f;
                if (a <= 0f) continue;
                float ph = phase[v], dc = a * 0.5f;
                for (int m = Math.Max(0, (onset[v] - i0) >> 1); m < H; m++)
                {
                    ph += inc;
                    if (ph >= 1f) ph -= 1f;
                    half[m] += ph * a - dc;
                }
                phase[v] = ph;
            }
            for (int j = 0; j < bl; j++)
            {
                float src = smooth.Process(half[j >> 1] + rng.Symmetric() * breathGain);
                float y = f1.Process(src) + 0.55f * f2.Process(src) + 0.3f * f3.Process(src);
                float env = envStart + (envEnd - envStart) * j / bl;
                dst[start + i0 + j] += y * env * p.Gain;
            }
            envStart = envEnd;
        }
    }

    /// <summary>Adds the breathy roar of a crowd: band-limited noise that swells slowly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Roar(float[] dst, float at, float seconds, ref Noise rng, float centre, Func<float, float> envelope, float gain)
    {
        int start = Samples(at), len = Math.Min(Samples(seconds), dst.Length - start);
        if (len <= 0 || start < 0) return;
        var band = Biquad.BandPass(centre, 0.6f);
        var low = Biquad.LowPass(centre * 3.5f, 0.7f);
        var high = Biquad.HighPass(160, 0.7f);
        float s1 = rng.Unit() * TwoPi, s2 = rng.Unit() * TwoPi;
        float level = 0;
        for (int i = 0; i < len; i++)
        {
            if ((i & 63) == 0)
            {
                float t = (float)i / len, sec = (float)i / Rate;
                float swell = 1f + 0.12f * MathF.Sin(sec * 4.1f + s1) + 0.08f * MathF.Sin(sec * 7.3f + s2);
                level = envelope(t) * swell * gain;
            }
            float x = high.Process(low.Process(band.Process(rng.Symmetric())));
            dst[start + i] += x * level;
        }
    }

    /// <summary>
    /// Hand claps for one clip. Each clap is a short burst of white noise laid into an excitation
    /// track; the track is band-passed once into the clip at the end, which sounds the same as
    /// filtering every clap and costs a fraction.
    /// </summary>
    public sealed class ClapTrack
    {
        private const int TableSize = 1 << 16;
        private static readonly float[] table = MakeTable();
        private readonly float[] excitation;

        public ClapTrack(int length) { excitation = new float[length]; }

        private static float[] MakeTable()
        {
            var rng = new Noise(0xC1A9);
            var t = new float[TableSize];
            for (int i = 0; i < t.Length; i++) t[i] = rng.Symmetric();
            return t;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Burst(float at, ref Noise rng, float decay, float gain)
        {
            int start = Samples(MathF.Max(0, at));
            if (start >= excitation.Length) return;
            int len = Math.Min(excitation.Length - start, (int)(decay * 4 * Rate));
            float k = MathF.Exp(-1f / (decay * Rate)), env = gain;
            int o = (int)(rng.Next() & (TableSize - 1));
            const int attack = 35;
            for (int i = 0; i < len; i++)
            {
                float a = i < attack ? i / (float)attack : 1f;
                excitation[start + i] += table[(o + i) & (TableSize - 1)] * env * a;
                env *= k;
            }
        }

        /// <summary>One clap from a crowd of <paramref name="clappers"/>, spread over a few milliseconds.</summary>
        public void Clap(float at, ref Noise rng, int clappers, float gain, float ragged = 0.014f)
        {
            for (int c = 0; c < clappers; c++)
                Burst(at + rng.Symmetric() * ragged, ref rng, rng.Range(0.008f, 0.016f), gain * rng.Range(0.5f, 1f) / MathF.Sqrt(clappers) * 2.2f);
        }

        /// <summary>Applause: claps at random times, <paramref name="density"/> per second.</summary>
        public void Applause(float at, float seconds, ref Noise rng, float density, Func<float, float> envelope, float gain)
        {
            int count = (int)(density * seconds);
            for (int c = 0; c < count; c++)
            {
                float t = rng.Unit();
                Burst(at + t * seconds, ref rng, rng.Range(0.007f, 0.015f), gain * envelope(t) * rng.Range(0.3f, 1f));
            }
        }

        /// <summary>Adds the claps to <paramref name="dst"/>: the palm's two resonances over a little air.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void MixInto(float[] dst)
        {
            var low = Biquad.BandPass(1250, 1.3f);
            var high = Biquad.BandPass(2300, 1.5f);
            int n = Math.Min(dst.Length, excitation.Length);
            for (int i = 0; i < n; i++)
            {
                float x = excitation[i];
                dst[i] += low.Process(x) + 0.8f * high.Process(x);
            }
        }
    }

    /// <summary>Adds a stadium drum hit: a falling low tone with a skin slap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drum(float[] dst, float at, ref Noise rng, float gain)
    {
        int start = Samples(at);
        int len = Math.Min(dst.Length - start, Samples(0.45f));
        if (len <= 0 || start < 0) return;
        float ph = 0;
        for (int i = 0; i < len; i++)
        {
            float sec = (float)i / Rate;
            float f = 62f + 70f * MathF.Exp(-sec / 0.035f);
            ph += f / Rate;
            dst[start + i] += MathF.Sin(TwoPi * ph) * MathF.Exp(-sec / 0.16f) * gain;
        }
        NoiseBurst(dst, start, ref rng, 0.012f, gain * 0.35f, Biquad.LowPass(1800, 0.8f));
    }

    /// <summary>A finger whistle from the stands: a pure tone that swoops up and falls away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FingerWhistle(float[] dst, float at, float seconds, ref Noise rng, float gain)
    {
        int start = Samples(at), len = Math.Min(Samples(seconds), dst.Length - start);
        if (len <= 0 || start < 0) return;
        float f0 = rng.Range(1900, 2400), f1 = f0 * rng.Range(1.25f, 1.45f), ph = 0;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / len;
            float f = t < 0.35f ? f0 + (f1 - f0) * (t / 0.35f) : f1 - (f1 - f0) * 0.6f * ((t - 0.35f) / 0.65f);
            ph += f / Rate;
            float env = MathF.Min(1f, t / 0.06f) * MathF.Min(1f, (1 - t) / 0.2f);
            dst[start + i] += MathF.Sin(TwoPi * ph) * env * gain;
        }
    }
}
