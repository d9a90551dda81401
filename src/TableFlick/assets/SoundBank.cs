using System.Runtime.CompilerServices;
using TableFlick.Data;
using static TableFlick.Assets.CrowdSynth;
using static TableFlick.Assets.Synth;

namespace TableFlick.Assets;

/// <summary>
/// Every sound of the game, synthesised on first use and kept for the whole run. Each clip has a
/// stable name and is made from its own seeded noise, so it is the same on every run; all are mono
/// 44.1 kHz floats, peak-normalised below full scale and faded at both ends.
/// </summary>
public static partial class SoundBank
{
    private static Dictionary<string, Lazy<AudioClip>>? table;
    private static IReadOnlyList<AudioClip>? ordered;
    private static AudioClip[]? goalSfx, goalHappenedSfx, crowdChants;

    /// <summary>Every clip, in a fixed order (the ones not yet made are made side by side).</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get
        {
            if (ordered is not null) return ordered;
            var t = Table();
            var made = new AudioClip[recipes.Length];
            Parallel.For(0, recipes.Length, i => made[i] = t[recipes[i].name].Value);
            return ordered = made;
        }
    }

    /// <summary>The clip called <paramref name="name"/>, made on first use; null when there is none.</summary>
    public static AudioClip? Get(string name) => Table().TryGetValue(name, out var c) ? c.Value : null;

    // Each clip is synthesised when it is first asked for (any thread), so start-up pays only for
    // the clips the first screen holds; the rest are made on a worker once the first frame is up.
    private static Dictionary<string, Lazy<AudioClip>> Table()
    {
        var t = Volatile.Read(ref table);
        if (t is not null) return t;
        t = new Dictionary<string, Lazy<AudioClip>>(recipes.Length);
        foreach (var (name, make) in recipes)
            t[name] = new Lazy<AudioClip>(() => Clip(name, make(name)), LazyThreadSafetyMode.ExecutionAndPublication);
        return Interlocked.CompareExchange(ref table, t, null) ?? t;
    }

    private static AudioClip Named(string name) => Get(name) ?? throw new InvalidOperationException("no clip " + name);

    /// <summary>The kick-off whistle, also blown at a foul.</summary>
    public static AudioClip StartWhistle => Named("whistle-start");
    /// <summary>Full time: two short blasts and a long one.</summary>
    public static AudioClip FinishWhistle => Named("whistle-finish");
    /// <summary>Crowd roars for a goal, played in the match manager's main slot.</summary>
    public static AudioClip[] GoalSfx => goalSfx ??= new[] { Named("goal-1"), Named("goal-2"), Named("goal-3") };
    /// <summary>Horn and cheer one-shots played over the roar.</summary>
    public static AudioClip[] GoalHappenedSfx => goalHappenedSfx ??= new[] { Named("goal-cheer-1"), Named("goal-cheer-2"), Named("goal-cheer-3") };
    /// <summary>Crowd chants between goals.</summary>
    public static AudioClip[] CrowdChants => crowdChants ??= new[] { Named("chant-1"), Named("chant-2"), Named("chant-3"), Named("chant-4") };
    /// <summary>The turn passing to the other side (played loud, so made soft).</summary>
    public static AudioClip SwitchTurns => Named("turn-change");
    /// <summary>The soft tick of a shot clock's last seconds.</summary>
    public static AudioClip ClockTick => Named("clock-tick");
    /// <summary>Two units knocking together.</summary>
    public static AudioClip UnitHit => Named("hit-unit");
    /// <summary>A unit striking the ball.</summary>
    public static AudioClip BallHit => Named("hit-ball");
    /// <summary>A unit or the ball against the pitch border.</summary>
    public static AudioClip BorderHit => Named("hit-border");
    /// <summary>The ball against a goal post.</summary>
    public static AudioClip PostHit => Named("post");
    /// <summary>The ball into the netting: a soft, short rustle, quieter than the rails.</summary>
    public static AudioClip NetHit => Named("net");
    /// <summary>The crowd's "ooh" when the ball just misses.</summary>
    public static AudioClip NearMiss => Named("near-miss");
    /// <summary>A purchase or prize.</summary>
    public static AudioClip Coins => Named("coins");
    /// <summary>A coin pack pouring in.</summary>
    public static AudioClip CoinsPack => Named("coins-pack");
    /// <summary>A button tap.</summary>
    public static AudioClip Tap => Named("tap");
    public static AudioClip LevelUp => Named("level-up");
    /// <summary>Not enough coins, or another refusal.</summary>
    public static AudioClip Alert => Named("alert");

    private static readonly (string name, Func<string, float[]> make)[] recipes =
    {
        ("whistle-start", n => Whistle(n, new[] { (0f, 0.72f) }, 2950)),
        ("whistle-finish", n => Whistle(n, new[] { (0f, 0.2f), (0.32f, 0.2f), (0.64f, 1.05f) }, 3050)),
        ("goal-1", n => GoalRoar(n, 2.8f, 190, Ah, Oh, 0.0f)),
        ("goal-2", n => GoalRoar(n, 3.2f, 220, Eh, Ah, 0.35f)),
        ("goal-3", n => GoalRoar(n, 2.5f, 170, Ah, Ah, 0.7f)),
        ("goal-cheer-1", HornCheer),
        ("goal-cheer-2", WhistleCheer),
        ("goal-cheer-3", DrumHorns),
        ("chant-1", ClapChant),
        ("chant-2", OohAhChant),
        ("chant-3", OleChant),
        ("chant-4", DrumChant),
        ("turn-change", TurnChange),
        ("clock-tick", SoftTick),
        ("hit-unit", UnitClack),
        ("hit-ball", BallTock),
        ("hit-border", BorderThud),
        ("post", PostClang),
        ("net", NetRustle),
        ("near-miss", NearMissOoh),
        ("coins", n => Chime(n, 0)),
        ("coins-pack", CoinCascade),
        ("tap", TapClick),
        ("level-up", Fanfare),
        ("alert", AlertBuzz),
    };

    /// <summary>The names of all clips, in order.</summary>
    public static IEnumerable<string> Names => recipes.Select(r => r.name);

    /// <summary>Synthesises every clip afresh, side by side.</summary>
    public static List<AudioClip> MakeAll()
    {
        // Clips are independent and each has its own seed, so making them side by side gives the same result.
        var made = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => made[i] = Clip(recipes[i].name, recipes[i].make(recipes[i].name)));
        return made.ToList();
    }

    /// <summary>Synthesises one clip by name; null for an unknown name.</summary>
    public static AudioClip? Make(string name)
    {
        foreach (var (n, make) in recipes)
            if (n == name) return Clip(n, make(n));
        return null;
    }

    /// <summary>The crowd's sounds, which follow the crowd volume; every other clip is an effect.</summary>
    /// <summary>Added to the name of a clip played at half speed: an octave down and twice as long.</summary>
    public const string HalfSpeedSuffix = "-half-speed";

    private static readonly Dictionary<AudioClip, AudioClip> halfSpeed = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The clip as a tape played at half speed sounds: every sample twice as long (in between, the
    /// line from one to the next), so an octave down. Made once per clip; the slow replay plays these.
    /// </summary>
    public static AudioClip HalfSpeed(AudioClip clip)
    {
        lock (halfSpeed)
        {
            if (halfSpeed.TryGetValue(clip, out var slow)) return slow;
            var from = clip.Samples;
            var to = new float[from.Length * 2];
            for (int i = 0; i < from.Length; i++)
            {
                float next = i + 1 < from.Length ? from[i + 1] : from[i];
                to[2 * i] = from[i];
                to[2 * i + 1] = (from[i] + next) * 0.5f;
            }
            slow = new AudioClip(clip.Name + HalfSpeedSuffix, to, clip.SampleRate) { Group = clip.Group };
            halfSpeed[clip] = slow;
            return slow;
        }
    }

    public static readonly string[] CrowdClips =
    {
        "goal-1", "goal-2", "goal-3", "goal-cheer-1", "goal-cheer-2", "goal-cheer-3",
        "chant-1", "chant-2", "chant-3", "chant-4", "near-miss",
    };

    private static AudioClip Clip(string name, float[] samples) =>
        new(name, samples, Rate) { Group = Array.IndexOf(CrowdClips, name) >= 0 ? SoundGroup.Crowd : SoundGroup.Effects };

    // Whistles

    /// <summary>A referee's pea whistle: a bright tone warbled by the pea, with breath noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Whistle(string name, (float at, float length)[] blasts, float freq)
    {
        var rng = Noise.For(name);
        var last = blasts[^1];
        var s = new float[Samples(last.at + last.length + 0.15f)];
        foreach (var (at, length) in blasts)
        {
            int start = Samples(at), len = Samples(length);
            var breath = Biquad.BandPass(freq, 6f);
            float ph = 0, pea = rng.Unit();
            float peaRate = rng.Range(34, 42);
            for (int i = 0; i < len && start + i < s.Length; i++)
            {
                float sec = (float)i / Rate;
                pea += (peaRate + 6 * MathF.Sin(sec * 9f)) / Rate;
                float warble = MathF.Sin(TwoPi * pea);
                float blow = MathF.Min(1f, sec / 0.025f) * MathF.Min(1f, (length - sec) / 0.04f);
                float rise = 0.92f + 0.08f * MathF.Min(1f, sec / 0.05f);
                ph += freq * rise * (1f + 0.035f * warble) / Rate;
                float tone = MathF.Sin(TwoPi * ph) + 0.18f * MathF.Sin(2 * TwoPi * ph);
                float am = 0.75f + 0.25f * warble;
                s[start + i] += (tone * am + breath.Process(rng.Symmetric()) * 0.9f) * blow;
            }
        }
        Reverb(s, 0.12f);
        return Finish(s, 0.8f, 2, 20);
    }

    // Pitch sounds

    /// <summary>A soft upward blip over a short whoosh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] TurnChange(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(0.26f)];
        var band = new Biquad();
        float ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length, sec = (float)i / Rate;
            if ((i & 31) == 0) band.SetBandPass(400 + 2200 * t, 1.4f);
            float whoosh = band.Process(rng.Symmetric()) * MathF.Sin(MathF.PI * t) * 0.5f;
            float f = sec < 0.09f ? 660 : 990;
            ph += f / Rate;
            float local = sec < 0.09f ? sec : sec - 0.09f;
            float blip = MathF.Sin(TwoPi * ph) * MathF.Min(1, local / 0.008f) * MathF.Exp(-local / 0.05f);
            s[i] = whoosh + blip * 0.8f;
        }
        return Finish(s, 0.42f, 3, 30);
    }

    /// <summary>
    /// A soft wooden tick, like a desk clock's: a short knock with a little body and no bright edge,
    /// heard over the crowd without nagging, five times at most in a row.
    /// </summary>
    private static float[] SoftTick(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(0.09f)];
        Modes(s, 0, new[] { 1180f, 1870f, 2650f }, new[] { 1f, 0.45f, 0.15f }, new[] { 0.022f, 0.012f, 0.006f });
        NoiseBurst(s, 0, ref rng, 0.002f, 0.35f, Biquad.LowPass(2600, 0.7f));
        return Finish(s, 0.42f, 1, 15);
    }

    /// <summary>Two hard discs knocking: short, high, inharmonic.</summary>
    private static float[] UnitClack(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(0.14f)];
        Modes(s, 0, new[] { 1850f, 3120f, 4650f, 6100f }, new[] { 1f, 0.6f, 0.4f, 0.22f }, new[] { 0.028f, 0.02f, 0.013f, 0.009f });
        NoiseBurst(s, 0, ref rng, 0.003f, 1.2f, Biquad.HighPass(2000, 0.7f));
        return Finish(s, 0.75f, 1, 15);
    }

    /// <summary>A disc striking the ball: a rounder "tock" with a little thump.</summary>
    private static float[] BallTock(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(0.16f)];
        Modes(s, 0, new[] { 640f, 1260f, 2280f }, new[] { 1f, 0.55f, 0.3f }, new[] { 0.045f, 0.03f, 0.018f });
        Modes(s, 0, new[] { 140f }, new[] { 0.9f }, new[] { 0.03f });
        NoiseBurst(s, 0, ref rng, 0.004f, 0.8f, Biquad.BandPass(2500, 0.8f));
        return Finish(s, 0.8f, 1, 15);
    }

    /// <summary>Something hitting the padded wooden border: a low thud with a knock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BorderThud(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(0.28f)];
        float ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float sec = (float)i / Rate;
            ph += (60 + 90 * MathF.Exp(-sec / 0.03f)) / Rate;
            s[i] += MathF.Sin(TwoPi * ph) * MathF.Exp(-sec / 0.07f);
        }
        Modes(s, 0, new[] { 320f, 745f }, new[] { 0.45f, 0.25f }, new[] { 0.05f, 0.03f });
        NoiseBurst(s, 0, ref rng, 0.02f, 0.7f, Biquad.LowPass(600, 0.8f));
        return Finish(s, 0.85f, 1, 20);
    }

    /// <summary>The ball ringing a metal post: free-bar partials that ring on and beat slowly.</summary>
    private static float[] PostClang(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(1.3f)];
        const float f = 520;
        Modes(s, 0, new[] { f, f * 1.004f, f * 2.756f, f * 5.404f, f * 8.933f },
            new[] { 0.7f, 0.5f, 0.7f, 0.45f, 0.3f }, new[] { 0.45f, 0.4f, 0.28f, 0.16f, 0.09f });
        NoiseBurst(s, 0, ref rng, 0.004f, 1.0f, Biquad.HighPass(1500, 0.7f));
        Reverb(s, 0.15f);
        return Finish(s, 0.8f, 1, 40);
    }

    /// <summary>
    /// The ball caught by the netting: a breathy swish of mid-band noise with a dull, low give and no
    /// knock, so it never sounds like wood.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] NetRustle(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(0.32f)];
        var band = Biquad.BandPass(1700, 0.9f);
        var air = Biquad.HighPass(3500, 0.7f);
        float ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float sec = (float)i / Rate;
            // The mesh rustles: the noise swells over 15 ms and flutters as the strands settle.
            float swell = MathF.Min(1, sec / 0.015f) * MathF.Exp(-sec / 0.07f);
            float flutter = 0.75f + 0.25f * MathF.Sin(TwoPi * 38 * sec);
            float n = rng.Symmetric();
            s[i] = (band.Process(n) * 0.9f + air.Process(n) * 0.2f) * swell * flutter;
            ph += 95f / Rate;
            s[i] += MathF.Sin(TwoPi * ph) * 0.35f * MathF.Min(1, sec / 0.006f) * MathF.Exp(-sec / 0.05f);
        }
        return Finish(s, 0.5f, 3, 30);
    }

    /// <summary>The crowd's falling "ooh" at a near miss.</summary>
    private static float[] NearMissOoh(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(1.7f)];
        Sing(s, 0, 1.65f, ref rng, new Phrase
        {
            Voices = 22, Pitch = t => 240 - 90 * t * t + 30 * MathF.Min(1, t / 0.15f), Spread = 1.4f, HighShare = 0.35f,
            Vowel = t => Vowel.Lerp(Oo, Oh, t),
            Envelope = t => MathF.Min(1, t / 0.18f) * MathF.Min(1, (1 - t) / 0.55f), Ragged = 0.15f, Breath = 0.35f, Gain = 1.5f,
        });
        Roar(s, 0, 1.7f, ref rng, 600, t => MathF.Min(1, t / 0.2f) * (1 - t), 0.25f);
        Reverb(s, 0.35f);
        return Finish(s, 0.8f, 3, 50);
    }

    // Screen sounds

    /// <summary>A bright two-note chime.</summary>
    private static float[] Chime(string name, float transpose)
    {
        var s = new float[Samples(0.7f)];
        float k = MathF.Pow(2, transpose / 12f);
        Bell(s, 0, 988f * k, 0.7f, 0.12f);
        Bell(s, Samples(0.075f), 1319f * k, 1f, 0.3f);
        return Finish(s, 0.75f, 1, 30);
    }

    private static void Bell(float[] s, int start, float f, float gain, float decay) =>
        Modes(s, start, new[] { f, f * 2f, f * 3f, f * 4.2f }, new[] { 1f, 0.45f, 0.2f, 0.15f },
            new[] { decay, decay * 0.6f, decay * 0.4f, decay * 0.2f }, gain);

    /// <summary>A pour of coin clinks that ends in the chime.</summary>
    private static float[] CoinCascade(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(1.2f)];
        for (int k = 0; k < 12; k++)
        {
            float at = 0.55f * MathF.Sqrt(k / 12f) + rng.Unit() * 0.03f;
            float f = rng.Range(2800, 4800);
            Modes(s, Samples(at), new[] { f, f * 1.52f, f * 2.33f }, new[] { 1f, 0.6f, 0.3f },
                new[] { rng.Range(0.03f, 0.07f), 0.03f, 0.02f }, rng.Range(0.25f, 0.5f));
        }
        int at2 = Samples(0.55f);
        Bell(s, at2, 1319f, 0.8f, 0.14f);
        Bell(s, at2 + Samples(0.08f), 1976f, 1f, 0.35f);
        return Finish(s, 0.75f, 1, 40);
    }

    /// <summary>A short soft click.</summary>
    private static float[] TapClick(string name)
    {
        var rng = Noise.For(name);
        var s = new float[Samples(0.07f)];
        Modes(s, 0, new[] { 1500f, 2900f }, new[] { 1f, 0.3f }, new[] { 0.012f, 0.006f });
        NoiseBurst(s, 0, ref rng, 0.0015f, 0.8f, Biquad.BandPass(3500, 0.9f));
        return Finish(s, 0.55f, 1, 10);
    }

    /// <summary>A brass fanfare: a quick rising arpeggio into a held chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Fanfare(string name)
    {
        var s = new float[Samples(1.9f)];
        (float f, float at, float length)[] notes =
        {
            (523.3f, 0f, 0.13f), (659.3f, 0.15f, 0.13f), (784f, 0.3f, 0.13f),
            (1046.5f, 0.45f, 1.3f), (784f, 0.45f, 1.3f), (659.3f, 0.45f, 1.3f), (523.3f, 0.45f, 1.3f),
        };
        foreach (var (f, at, length) in notes)
        {
            int start = Samples(at), len = Math.Min(Samples(length), s.Length - start);
            var tone = new Biquad();
            float ph = 0, ph2 = 0.37f, gain = f > 1000 ? 0.5f : 0.35f;
            for (int i = 0; i < len; i++)
            {
                float sec = (float)i / Rate;
                if ((i & 15) == 0) tone.SetLowPass(900 + 3200 * MathF.Min(1, sec / 0.03f) * (0.7f + 0.3f * MathF.Exp(-sec / 0.15f)), 1.2f);
                float vib = length > 1 ? 1 + 0.006f * MathF.Sin(TwoPi * 5.5f * sec) * MathF.Min(1, sec / 0.3f) : 1;
                ph += f * vib / Rate;
                ph2 += f * vib * 1.003f / Rate;
                float env = MathF.Min(1, sec / 0.015f) * MathF.Min(1, (length - sec) / 0.08f);
                s[start + i] += tone.Process((Saw(ph) + Saw(ph2)) * 0.5f) * env * gain;
            }
        }
        Reverb(s, 0.25f);
        return Finish(s, 0.8f, 1, 60);
    }

    /// <summary>Two low, rough buzzes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] AlertBuzz(string name)
    {
        var s = new float[Samples(0.5f)];
        var tone = Biquad.LowPass(1800, 0.8f);
        float p1 = 0, p2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float sec = (float)i / Rate;
            float local = sec < 0.22f ? sec : sec - 0.24f;
            bool on = sec < 0.18f || (sec >= 0.24f && sec < 0.42f);
            p1 += 160f / Rate;
            p2 += 226f / Rate;
            float env = on ? MathF.Min(1, local / 0.006f) * MathF.Min(1, (0.18f - local) / 0.012f) : 0;
            s[i] = tone.Process((Square(p1) + Square(p2)) * 0.5f * env);
        }
        return Finish(s, 0.6f, 1, 15);
    }
}
