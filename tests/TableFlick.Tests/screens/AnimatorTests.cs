using System.Numerics;

namespace TableFlick.Tests;

public class AnimatorTests
{
    private const string SceneId = "AnimTest";

    /// <summary>A scene of one object, built by <paramref name="dress"/>, 2 × 3 × 7 in scale.</summary>
    private static (HeadlessHost host, SceneObject obj) Open(Action<SceneObject> dress, bool active = true)
    {
        var host = GameHost.Start();
        Scenes.Register(SceneId, s =>
        {
            var o = s.Create("Animated", "Untagged", Vector3.Zero);
            o.LocalScale = new Vector3(2f, 3f, 7f);
            dress(o);
            o.SetActive(active);
        });
        host.Load(SceneId);
        return (host, host.Scene.FindAny("Animated")!);
    }

    /// <summary>Steps frame by frame, keeping the extremes of the x scale and the most tasks seen at once.</summary>
    private static (float min, float max, int peaks, int mostTasks) Watch(HeadlessHost host, SceneObject o, int frames, float peakX)
    {
        float min = float.MaxValue, max = float.MinValue;
        int peaks = 0, mostTasks = 0;
        bool atPeak = false;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            float x = o.LocalScale.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            if (x == peakX && !atPeak) peaks++;
            atPeak = x == peakX;
            mostTasks = Math.Max(mostTasks, host.Scene.Tasks.Count);
            Assert.Equal(7f, o.LocalScale.Z);
            Assert.Equal(o.LocalScale.X / 2f, o.LocalScale.Y / 3f, 4);
        }
        return (min, max, peaks, mostTasks);
    }

    /// <summary>Frames from the first growth until the peak is reached.</summary>
    private static int FramesToPeak(HeadlessHost host, SceneObject o, float restX, float peakX)
    {
        Assert.True(host.StepUntil(() => o.LocalScale.X > restX, 120));
        int frames = 1;
        while (o.LocalScale.X != peakX && frames < 1000) { host.Step(); frames++; }
        return frames;
    }

    [Theory]
    // intensity, speed, frames of one growing phase at 60 frames a second (1 / (1.5 × speed) s)
    [InlineData(1.2f, 0.7f, 58)]
    [InlineData(1.5f, 2f, 20)]
    public void ScaleAnimatorPulsesFromFivePercentAboveItsSizeToTheIntensityAndBackExactly(float intensity, float speed, int growFrames)
    {
        var (host, o) = Open(x => x.AddComponent(new ScaleAnimator { intensity = intensity, animSpeed = speed }));
        using var _ = host;
        var anim = o.GetComponent<ScaleAnimator>()!;
        float rest = 2f * ScaleAnimator.RestGrowth, peak = rest * intensity;
        Assert.Equal(rest, anim.startScaleX);
        Assert.Equal(peak, anim.endScaleX);

        Assert.InRange(FramesToPeak(host, o, 2f, peak), growFrames - 1, growFrames + 1);
        var (min, max, peaks, mostTasks) = Watch(host, o, 8 * growFrames, peak);
        Assert.Equal(rest, min);          // every shrink lands exactly on the rest scale
        Assert.Equal(peak, max);
        Assert.True(peaks >= 3);          // and the next pulse follows
        Assert.Equal(1, mostTasks);       // one pulse at a time
    }

    [Fact]
    public void ScaleAnimatorOnAnInactiveObjectWaitsUntilItIsShown()
    {
        var (host, o) = Open(x => x.AddComponent(new ScaleAnimator()), active: false);
        using var _ = host;
        host.Step(120);
        Assert.Equal(2f, o.LocalScale.X);
        Assert.Equal(0, host.Scene.Tasks.Count);

        o.SetActive(true);
        host.Step(30);
        Assert.True(o.LocalScale.X > 2f * ScaleAnimator.RestGrowth);
    }

    [Theory]
    // intensity, speed, frames of one phase (1 / (2 × speed) s)
    [InlineData(1.2f, 1f, 30)]
    [InlineData(1.1f, 2.5f, 12)]
    public void HeartBeatBeatsFromItsOwnSizeToTheIntensityAndBack(float intensity, float speed, int growFrames)
    {
        var (host, o) = Open(x => x.AddComponent(new HeartBeatAnimationEffect { intensity = intensity, animSpeed = speed }));
        using var _ = host;
        float peak = 2f * intensity;
        Assert.InRange(FramesToPeak(host, o, 2f, peak), growFrames - 1, growFrames + 1);
        var (min, max, peaks, mostTasks) = Watch(host, o, 12 * growFrames + 60, peak);
        Assert.Equal(2f, min);
        Assert.Equal(peak, max);
        Assert.True(peaks >= 3);
        Assert.Equal(1, mostTasks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HeartBeatFadesALabelToATenthNeverToNothing(bool animateScale)
    {
        var start = new Color(1f, 0.5f, 0.2f, 0.9f);
        var (host, o) = Open(x =>
        {
            x.AddComponent(new TextLabel("GO", 1f, start));
            x.AddComponent(new HeartBeatAnimationEffect { animateScale = animateScale, animateOpacity = true });
        });
        using var _ = host;
        var label = o.GetComponent<TextLabel>()!;
        float low = 1f, high = 0f;
        int returns = 0;
        for (int i = 0; i < 300; i++)
        {
            float before = label.Color.A;
            host.Step();
            float a = label.Color.A;
            low = MathF.Min(low, a);
            high = MathF.Max(high, a);
            if (a > before && a > 0.8f && before < 0.8f) returns++;
            Assert.Equal(start.R, label.Color.R);
            Assert.Equal(start.B, label.Color.B);
        }
        Assert.Equal(0.1f, low);
        Assert.Equal(start.A, high);
        Assert.True(returns >= 2); // the fade comes back for the next beat
        if (!animateScale) Assert.Equal(2f, o.LocalScale.X);
    }

    /// <summary>The direction the object's own x axis points to on the table, in degrees.</summary>
    private static double Heading(SceneObject o)
    {
        var x = Vector3.Transform(Vector3.UnitX, o.Rotation);
        return Math.Atan2(x.Y, x.X) * 180 / Math.PI;
    }

    private static double Turn(double from, double to) => ((to - from) % 360 + 540) % 360 - 180;

    [Theory]
    [InlineData(1, 40)]
    [InlineData(-1, 40)]
    [InlineData(1, 90)]
    public void RotatorTurnsAtItsSpeedOverAHalfTurnAndHoldsWhilePaused(int dir, int speed)
    {
        var (host, o) = Open(x => x.AddComponent(new Rotator { dir = dir, speed = speed }));
        using var _ = host;
        host.Step(10);
        // The half turn about y: the object's up side faces away from the camera, as laid out.
        Assert.Equal(1f, Vector3.Transform(-Vector3.UnitZ, o.Rotation).Z, 4);

        double before = Heading(o);
        host.Step(60); // one second of game time
        // Seen from the camera, turned over, the spin about the object's own z runs the other way.
        Assert.Equal(-dir * speed, Turn(before, Heading(o)), 2);

        Clock.TimeScale = 0f;
        double paused = Heading(o);
        host.Step(60);
        Assert.Equal(paused, Heading(o), 4);
        Clock.TimeScale = 1f;
    }

    [Theory]
    // draw, penalty shoot-out, textures offered, index drawn; expected: -1 own texture, else that variant
    [InlineData(0.5, false, 2, 1, -1)]
    [InlineData(0.7, false, 2, 1, -1)]
    [InlineData(0.71, false, 2, 1, 1)]
    [InlineData(0.99, false, 2, 0, 0)]
    [InlineData(0.99, true, 2, 1, -1)]
    [InlineData(0.99, false, 0, 0, -1)]
    public void BackgroundKeepsItsTextureSevenTimesInTenAndAlwaysInAShootOut(double draw, bool penalty, int offered, int index, int expected)
    {
        var own = new Texture("own", 2, 2);
        var variants = new Texture[offered];
        for (int i = 0; i < offered; i++) variants[i] = new Texture("variant" + i, 2, 2);
        using var host = GameHost.Start();
        Scenes.Register(SceneId, s =>
        {
            var o = s.Create("Backdrop", "Untagged", Vector3.Zero);
            o.AddComponent(new Renderer(MeshShape.Quad, Vector3.One, new Material(Color.White, own)));
            o.AddComponent(new BackgroundManager { backgroundTextures = variants });
        });
        GlobalGameManager.isPenaltyKick = penalty;
        try
        {
            Chance.Source = new ScriptedChance().Then(draw, index);
            host.Load(SceneId);
        }
        finally { GlobalGameManager.isPenaltyKick = false; }

        var want = expected < 0 ? own : variants[expected];
        Assert.Same(want, host.Scene.FindAny("Backdrop")!.GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(want, BackgroundManager.activeTexture);
        if (offered == 0) Assert.True(Log.Contains("no other textures"));
    }
}
