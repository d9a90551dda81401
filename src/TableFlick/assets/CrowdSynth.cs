using static TableFlick.Synth;

namespace TableFlick;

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
            float semis = (rng.Float() + rng.Float() + rng.Float() - 1.5f) * 2f * p.Spread;
            ratio[v] = MathF.Pow(2f, semis / 12f) * (rng.Float() < p.HighShare ? 2f : 1f);
            phase[v] = rng.Float();
            amp[v] = rng.Range(0.5f, 1f) / n;
            onset[v] = (int)(rng.Float() * p.Ragged * Rate);
            lfo[v] = rng.Float();
            lfoRate[v] = rng.Range(4.2f, 6.5f) / Rate;
            lfoDepth[v] = rng.Range(0.004f, 0.014f);
        }
        var smooth = Biquad.LowPass(3600, 0.7f);
        Biquad f1 = default, f2 = default, f3 = default;
        float breathGain = p.Breath * 0.6f;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / len;
            if ((i & 31) == 0)
            {
                var vw = p.Vowel(t);
                f1.SetBandPass(vw.F1, 5f);
                f2.SetBandPass(vw.F2, 7f);
                f3.SetBandPass(vw.F3, 9f);
            }
            float pitch = p.Pitch(t);
            float src = 0;
            for (int v = 0; v < n; v++)
            {
                if (i < onset[v]) continue;
                float l = lfo[v] += lfoRate[v];
                float tri = MathF.Abs(l - MathF.Floor(l) - 0.5f) * 4f - 1f;
                float ph = phase[v] += pitch * ratio[v] * (1f + lfoDepth[v] * tri) / Rate;
                if (ph >= 1f) phase[v] = ph - MathF.Floor(ph);
                // Voices join and leave a little apart from each other.
                float fade = MathF.Min(1f, (i - onset[v]) / 1800f) * MathF.Min(1f, (len - i) / 1800f);
                src += (2f * phase[v] - 1f) * amp[v] * fade;
            }
            src = smooth.Process(src + rng.Signed() * breathGain);
            float y = f1.Process(src) + 0.55f * f2.Process(src) + 0.3f * f3.Process(src);
            dst[start + i] += y * p.Envelope(t) * p.Gain;
        }
    }

    /// <summary>Adds the breathy roar of a crowd: band-limited noise that swells slowly.</summary>
    public static void Roar(float[] dst, float at, float seconds, ref Noise rng, float centre, Func<float, float> envelope, float gain)
    {
        int start = Samples(at), len = Math.Min(Samples(seconds), dst.Length - start);
        if (len <= 0 || start < 0) return;
        var band = Biquad.BandPass(centre, 0.6f);
        var low = Biquad.LowPass(centre * 3.5f, 0.7f);
        var high = Biquad.HighPass(160, 0.7f);
        float s1 = rng.Float() * TwoPi, s2 = rng.Float() * TwoPi;
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / len, sec = (float)i / Rate;
            float swell = 1f + 0.12f * MathF.Sin(sec * 4.1f + s1) + 0.08f * MathF.Sin(sec * 7.3f + s2);
            float x = high.Process(low.Process(band.Process(rng.Signed())));
            dst[start + i] += x * envelope(t) * swell * gain;
        }
    }

    /// <summary>Adds one hand clap from a crowd of <paramref name="clappers"/>, spread over a few milliseconds.</summary>
    public static void Clap(float[] dst, float at, ref Noise rng, int clappers, float gain, float ragged = 0.014f)
    {
        for (int k = 0; k < clappers; k++)
        {
            int start = Samples(MathF.Max(0, at + rng.Signed() * ragged));
            if (start >= dst.Length) continue;
            var f = Biquad.BandPass(rng.Range(1000, 2300), rng.Range(1.0f, 1.8f));
            NoiseBurst(dst, start, ref rng, rng.Range(0.008f, 0.016f), gain * rng.Range(0.5f, 1f) / MathF.Sqrt(clappers) * 2.2f, f, 0.0008f);
        }
    }

    /// <summary>Adds applause: claps at random times, <paramref name="density"/> per second.</summary>
    public static void Applause(float[] dst, float at, float seconds, ref Noise rng, float density, Func<float, float> envelope, float gain)
    {
        int count = (int)(density * seconds);
        for (int k = 0; k < count; k++)
        {
            float t = rng.Float();
            int start = Samples(at + t * seconds);
            if (start >= dst.Length) continue;
            var f = Biquad.BandPass(rng.Range(900, 2600), rng.Range(1.0f, 1.8f));
            NoiseBurst(dst, start, ref rng, rng.Range(0.007f, 0.015f), gain * envelope(t) * rng.Range(0.3f, 1f), f, 0.0008f);
        }
    }

    /// <summary>Adds a stadium drum hit: a falling low tone with a skin slap.</summary>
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
