/*
 * Builds the crowd's celebrations and chants as arrays of samples, entirely by synthesis. Every
 * builder follows one path: take a noise source by name, size a buffer in seconds through Samples,
 * let the voices, roars, horns and drums write into it, then run Reverb and last Finish, whose
 * result it returns. Claps gather in a ClapTrack of the buffer's length and reach the buffer only
 * through MixInto, which must come before Reverb for the echo to cover them. One generator goes by
 * ref through all the layers, so adding or reordering a layer changes the random draws of those
 * after it.
 */
using System.Runtime.CompilerServices;
using TableFlick.Data;
using static TableFlick.Assets.CrowdSynth;
using static TableFlick.Assets.Synth;

namespace TableFlick.Assets;

// The crowd's sounds: the roars, horns and whistles that greet a goal, and the chants between.
public static partial class SoundBank
{
    // Goal celebrations

    private static float[] GoalRoar(string name, float length, float pitch, Vowel from, Vowel to, float brightness)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(length)];
        var claps = new ClapTrack(s.Length);
        // The level climbs to 1 by t = 0.05, holds until 0.45, then decays to about 0.17 at t = 1.
        // The voices and the roar below share this curve so they swell and die together.
        float Env(float t) => MathF.Min(1f, t / 0.05f) * (t < 0.45f ? 1f : MathF.Exp(-(t - 0.45f) * 3.2f));
        // The pitch curve scoops up and then sags: 0.8 of the given pitch at t = 0, about 1.13 at
        // t = 0.15, and 1.03 at t = 1.
        Sing(s, 0, length, ref rng, new Phrase
        {
            Voices = 22,
            Pitch = t => pitch * (0.8f + 0.35f * MathF.Min(1f, t / 0.15f) - 0.12f * t),
            Spread = 2.5f,
            HighShare = 0.35f,
            Vowel = t => Vowel.Lerp(from, to, t),
            Envelope = Env,
            Ragged = 0.12f,
            Breath = 0.5f,
            Gain = 1.6f,
        });
        Roar(s, 0, length, ref rng, 900 + 500 * brightness, Env, 0.35f);
        claps.Applause(0.2f, length - 0.3f, ref rng, 90, t => 1 - t, 0.35f);
        claps.MixInto(s);
        Reverb(s, 0.3f);
        return Finish(s, 0.85f, 3, 40);
    }

    /// <summary>A stadium air horn: two short blasts and a long one, over cheering.</summary>
    private static float[] HornCheer(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(2.6f)];
        var claps = new ClapTrack(s.Length);
        // The three notes form a B flat major chord. The last blast ends at 1.96 s, leaving the
        // cheering alone for the rest of the 2.6 s.
        Horn(s, new[] { (0.0f, 0.28f), (0.38f, 0.28f), (0.76f, 1.2f) }, new[] { 233f, 294f, 349f }, 0.5f);
        Sing(s, 0.1f, 2.4f, ref rng, new Phrase
        {
            Voices = 20, Pitch = t => 230, Spread = 3f, Vowel = _ => Eh, Envelope = t => MathF.Min(1, t / 0.1f) * (1 - t), Ragged = 0.2f, Gain = 0.8f,
        });
        claps.Applause(0.1f, 2.4f, ref rng, 80, t => 1 - t * 0.7f, 0.3f);
        claps.MixInto(s);
        Reverb(s, 0.25f);
        return Finish(s, 0.8f, 3, 40);
    }

    /// <summary>Cheering with finger whistles and applause.</summary>
    private static float[] WhistleCheer(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(2.8f)];
        var claps = new ClapTrack(s.Length);
        Sing(s, 0, 2.8f, ref rng, new Phrase
        {
            Voices = 20, Pitch = t => 260 - 50 * t, Spread = 3.5f, HighShare = 0.4f, Vowel = t => Vowel.Lerp(Ee, Ah, t * 2),
            Envelope = t => MathF.Min(1, t / 0.08f) * MathF.Exp(-t * 1.6f), Ragged = 0.15f, Breath = 0.4f, Gain = 1.2f,
        });
        // Whistles start 0.45 s apart plus a random delay, and can last longer than that gap, so
        // neighbours may overlap. The delay is drawn before the length, as arguments are evaluated
        // left to right.
        for (int k = 0; k < 4; k++) FingerWhistle(s, 0.1f + k * 0.45f + rng.Unit() * 0.2f, rng.Range(0.35f, 0.6f), ref rng, 0.18f);
        claps.Applause(0.05f, 2.7f, ref rng, 110, t => 1 - t * 0.8f, 0.4f);
        claps.MixInto(s);
        Reverb(s, 0.3f);
        return Finish(s, 0.8f, 3, 40);
    }

    /// <summary>A drum roll into horn toots: the band in the stands.</summary>
    private static float[] DrumHorns(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(2.4f)];
        // Five hits 0.12 s apart make the roll. Those at 0.72 and 0.96 fall exactly on the two
        // short toots below, so move both lists together.
        float[] hits = { 0, 0.12f, 0.24f, 0.36f, 0.48f, 0.72f, 0.96f, 1.44f };
        foreach (float h in hits) Drum(s, h, ref rng, 0.6f);
        Horn(s, new[] { (0.72f, 0.18f), (0.96f, 0.18f), (1.2f, 0.9f) }, new[] { 262f, 330f, 392f }, 0.32f);
        Roar(s, 0, 2.4f, ref rng, 1000, t => MathF.Min(1, t / 0.1f) * (1 - t), 0.3f);
        Reverb(s, 0.3f);
        return Finish(s, 0.8f, 2, 40);
    }

    /// <summary>Adds horn blasts: a chord of bright reeds through a soft low pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Horn(float[] s, (float at, float length)[] blasts, float[] chord, float gain)
    {
        foreach (var (at, length) in blasts)
        {
            // Clips the blast to the buffer. One that starts past the end gets a negative length
            // and the loop never runs.
            int start = Samples(at), len = Math.Min(Samples(length), s.Length - start);
            // A new filter and new phases for each blast, so nothing of the previous one rings
            // into it.
            var tone = Biquad.LowPass(2600, 0.9f);
            var phases = new float[chord.Length * 2];
            for (int i = 0; i < len; i++)
            {
                float sec = (float)i / Rate;
                // The pitch slides up from 94% to full over the first 60 ms, as when a horn starts
                // to speak: 233 Hz begins near 219.
                float bend = 0.94f + 0.06f * MathF.Min(1f, sec / 0.06f);
                float x = 0;
                for (int k = 0; k < phases.Length; k++)
                {
                    // Two oscillators per note: k / 2 picks the note, and the odd one runs 0.4%
                    // sharp, so 233 Hz beats against it about once a second.
                    float f = chord[k / 2] * bend * (k % 2 == 0 ? 1f : 1.004f);
                    // Phase is summed in cycles rather than computed from the time, so the sliding
                    // pitch causes no jumps in the wave.
                    phases[k] += f / Rate;
                    x += Saw(phases[k]);
                }
                // 20 ms in and 50 ms out, against clicks. The fade-out counts from the requested
                // length, so a blast must end inside the buffer to get it.
                float env = MathF.Min(1f, sec / 0.02f) * MathF.Min(1f, (length - sec) / 0.05f);
                // Dividing by the oscillator count keeps the level from growing with the size of
                // the chord.
                s[start + i] += tone.Process(x / phases.Length) * env * gain;
            }
        }
    }

    // Chants

    /// <summary>"Clap clap, clap-clap-clap" twice, with a shout on the last clap.</summary>
    private static float[] ClapChant(string name)
    {
        var rng = Noise.For(name);
        const float eighth = 0.22f;
        var s = new float[Samples(16 * eighth + 0.4f)];
        var claps = new ClapTrack(s.Length);
        // Clap positions in eighths of an eight-eighth bar: 0, 0.44, 0.88, 1.1 and 1.32 s, with
        // the second bar starting at 1.76 s.
        int[] pattern = { 0, 2, 4, 5, 6 };
        for (int bar = 0; bar < 2; bar++)
        {
            float t0 = bar * 8 * eighth;
            foreach (int e in pattern) claps.Clap(t0 + e * eighth, ref rng, 18, e == 6 ? 1f : 0.8f);
            // The shout starts 20 ms before the last clap because its attack takes 8% of 0.32 s,
            // about 26 ms, so it peaks almost on the clap.
            Sing(s, t0 + 6 * eighth - 0.02f, 0.32f, ref rng, new Phrase
            {
                Voices = 22, Pitch = t => 210 - 30 * t, Spread = 1.5f, Vowel = t => Vowel.Lerp(Eh, Ee, t),
                Envelope = t => MathF.Min(1, t / 0.08f) * (1 - t), Ragged = 0.04f, Gain = 1.3f,
            });
        }
        Roar(s, 0, s.Length / (float)Rate, ref rng, 700, t => 0.25f, 0.25f);
        claps.MixInto(s);
        Reverb(s, 0.3f);
        return Finish(s, 0.8f, 3, 60, drive: 2.5f);
    }

    /// <summary>The crowd's "ooh ... aah!", twice, with claps in between.</summary>
    private static float[] OohAhChant(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(3.7f)];
        var claps = new ClapTrack(s.Length);
        for (int k = 0; k < 2; k++)
        {
            float t0 = k * 1.8f;
            Sing(s, t0, 0.75f, ref rng, new Phrase
            {
                Voices = 26, Pitch = t => 196, Spread = 0.4f, Vowel = _ => Oo,
                Envelope = t => MathF.Min(1, t / 0.25f) * MathF.Min(1, (1 - t) / 0.2f), Gain = 1.5f,
            });
            Sing(s, t0 + 0.75f, 0.55f, ref rng, new Phrase
            {
                Voices = 26, Pitch = t => 165, Spread = 0.4f, Vowel = t => Vowel.Lerp(Oh, Ah, t * 3),
                Envelope = t => MathF.Min(1, t / 0.06f) * MathF.Min(1, (1 - t) / 0.35f), Gain = 1.4f,
            });
            // The "aah" ends 1.3 s into the round, so these two claps fill the gap before the next
            // "ooh" at 1.8 s.
            claps.Clap(t0 + 1.38f, ref rng, 18, 0.7f);
            claps.Clap(t0 + 1.6f, ref rng, 18, 0.7f);
        }
        Roar(s, 0, 3.7f, ref rng, 700, t => 0.2f, 0.25f);
        claps.MixInto(s);
        Reverb(s, 0.35f);
        return Finish(s, 0.8f, 3, 60, drive: 2f);
    }

    /// <summary>"O-le, o-le, o-le": a sung tune in the stands.</summary>
    private static float[] OleChant(string name)
    {
        var rng = Noise.For(name);
        (float pitch, float length, bool ole)[] notes =
        {
            (147f, 0.3f, false), (196f, 0.5f, true), (147f, 0.3f, false), (196f, 0.5f, true),
            (165f, 0.3f, false), (220f, 0.4f, true), (196f, 0.6f, true),
        };
        // The tune's length is summed first because the buffer must be sized before any note is
        // sung: 2.9 s here, plus half a second of tail.
        float total = 0;
        foreach (var n in notes) total += n.length;
        var s = new float[Samples(total + 0.5f)];
        float at = 0;
        foreach (var (pitch, length, ole) in notes)
        {
            // Each note is sung 0.04 s longer than its slot, while the position moves on by the
            // slot alone, so neighbours overlap and the tune has no gaps.
            Sing(s, at, length + 0.04f, ref rng, new Phrase
            {
                Voices = 24, Pitch = _ => pitch, Spread = 0.35f, HighShare = 0.35f,
                Vowel = t => ole ? Vowel.Lerp(Oh, Eh, t * 4 - 0.6f) : Oh,
                Envelope = t => MathF.Min(1, t / 0.12f) * MathF.Min(1, (1 - t) / 0.2f), Ragged = 0.04f, Gain = 1.3f,
            });
            at += length;
        }
        Roar(s, 0, total + 0.5f, ref rng, 700, t => 0.2f, 0.2f);
        Reverb(s, 0.35f);
        return Finish(s, 0.8f, 3, 80);
    }

    /// <summary>A big drum on every beat and the crowd shouting "hey!" on every second one.</summary>
    private static float[] DrumChant(string name)
    {
        var rng = Noise.For(name);
        const float beat = 0.5f;
        var s = new float[Samples(6 * beat + 0.5f)];
        var claps = new ClapTrack(s.Length);
        for (int b = 0; b < 6; b++)
        {
            Drum(s, b * beat, ref rng, b % 2 == 0 ? 0.9f : 0.6f);
            // Shouts land on the odd beats, at 0.5, 1.5 and 2.5 s, where the drum is softer.
            if (b % 2 == 1)
                Sing(s, b * beat, 0.3f, ref rng, new Phrase
                {
                    Voices = 24, Pitch = t => 220 - 40 * t, Spread = 1.5f, Vowel = t => Vowel.Lerp(Eh, Ee, t * 2),
                    Envelope = t => MathF.Min(1, t / 0.06f) * (1 - t), Ragged = 0.05f, Gain = 1.3f,
                });
            // A light clap halfway between beats; the last, at 2.75 s, still falls well inside the
            // 3.5 s buffer.
            claps.Clap(b * beat + beat / 2, ref rng, 14, 0.5f);
        }
        Roar(s, 0, 6 * beat + 0.5f, ref rng, 700, t => 0.25f, 0.25f);
        claps.MixInto(s);
        Reverb(s, 0.3f);
        return Finish(s, 0.8f, 2, 80, drive: 1.5f);
    }
}
