using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;

namespace TableFlick.Tests;

public class RunStateTests
{
    // Caches of generated art and sound: made once per process from fixed recipes, the same for every run.
    private static readonly HashSet<string> Caches = new(StringComparer.Ordinal)
    {
        "ArtPreload.worker",
        "IconArt.pause", "IconArt.left", "IconArt.right", "IconArt.spark", "IconArt.play",
        "MarkerArt.arrow", "MarkerArt.aim", "MarkerArt.ring", "MarkerArt.spark",
        "HandArt.hand", "RingArt.solid", "RingArt.dashed",
        "PitchBuilder.grass", "PitchBuilder.net",
        "SoundBank.table", "SoundBank.ordered", "SoundBank.goalSfx", "SoundBank.goalHappenedSfx", "SoundBank.crowdChants",
        // Set once by the player's program for the whole process: where the local network is asked.
        "LinkSettings.<DefaultDiscovery>k__BackingField",
    };

    /// <summary>
    /// Every changeable static of the game, spoiled as a long earlier run might leave it, is back at
    /// the value it has when the game's code is freshly loaded once a new host starts. The fresh
    /// values come from a second, untouched copy of the game's assembly, so a static that someone adds
    /// later and forgets to reset fails here by name.
    /// </summary>
    [Fact]
    public void AHostStartPutsEveryGameStaticBackToAFreshRun()
    {
        var game = typeof(GlobalGameManager).Assembly;
        var fresh = ReadFreshValues(game.Location);

        var fields = StateFields(game).ToList();
        Assert.True(fields.Count > 40, "the game's statics were not found");
        foreach (var f in fields)
        {
            var before = f.GetValue(null);
            f.SetValue(null, Spoilt(f.FieldType, before));
            Assert.False(SameValue(before, f.GetValue(null)), Name(f) + " could not be spoilt by the test");
        }

        using (new HeadlessHost())
        {
            var wrong = new List<string>();
            foreach (var f in fields)
            {
                Assert.True(fresh.TryGetValue(Name(f), out var expected), Name(f) + " is missing from the fresh copy");
                if (!SameValue(expected, f.GetValue(null))) wrong.Add(Name(f));
            }
            Assert.True(wrong.Count == 0, "not put back by RunState.Reset at a host start: " + string.Join(", ", wrong));
        }
    }

    private static Dictionary<string, object?> ReadFreshValues(string assemblyPath)
    {
        // Loading the copy runs its own start-up, which would point the host's reset at the copy.
        var hook = Platform.ResetGameState;
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(assemblyPath);
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var f in StateFields(copy)) values[Name(f)] = Detached(f.GetValue(null));
            return values;
        }
        finally
        {
            Platform.ResetGameState = hook;
            context.Unload();
        }
    }

    private static IEnumerable<FieldInfo> StateFields(Assembly game)
    {
        foreach (var t in game.GetTypes())
        {
            if (t.Name.Contains('<') || t.ContainsGenericParameters) continue; // compiler-made closures and iterators
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly || Caches.Contains(Name(f))) continue;
                yield return f;
            }
        }
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    // Values of the copy's own types cannot be compared across the two copies; keep what can be.
    private static object? Detached(object? v) => v switch
    {
        null => null,
        Shape s => s,
        Array a => new Shape(a.GetType().GetElementType()!.Name, a.Length, a.Cast<object?>().Select(Detached).ToArray()),
        IList l => new Shape("list", l.Count, l.Cast<object?>().Select(Detached).ToArray()),
        _ when v.GetType().Assembly == typeof(object).Assembly || v is Vector3 || v is Texture || v.GetType().IsEnum =>
            v.GetType().IsEnum ? Convert.ToInt64(v) : v,
        _ => new Shape(v.GetType().FullName!, -1, Array.Empty<object?>()),
    };

    private static bool SameValue(object? a, object? b)
    {
        a = Detached(a);
        b = Detached(b);
        if (a is Shape sa && b is Shape sb)
            return sa.Kind == sb.Kind && sa.Length == sb.Length && sa.Items.Zip(sb.Items).All(p => SameValue(p.First, p.Second));
        return Equals(a, b);
    }

    private static object? Spoilt(Type type, object? v)
    {
        if (type == typeof(int)) return (int)v! + 7;
        if (type == typeof(float)) return (float)v! + 1.5f;
        if (type == typeof(bool)) return !(bool)v!;
        if (type == typeof(string)) return (string?)v + "-spoilt";
        if (type == typeof(Vector3)) return (Vector3)v! + Vector3.One;
        if (type == typeof(Texture)) return new Texture("spoilt", 1, 1);
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(v) + 1);
        if (type.IsArray)
        {
            int n = v is Array a ? a.Length + 3 : 3;
            var spoilt = Array.CreateInstance(type.GetElementType()!, n);
            if (type.GetElementType() == typeof(string)) for (int i = 0; i < n; i++) spoilt.SetValue("spoilt", i);
            return spoilt;
        }
        if (type == typeof(List<int>)) return new List<int> { 1, 2, 2 };
        if (type == typeof(Session)) return new HostSession(new LinkSettings { Port = 0 }, new SideChoice { Name = "SPOILT" });
        if (type == typeof(GuestSession)) return new GuestSession(new LinkSettings { Port = 0 }, new SideChoice { Name = "SPOILT" }, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 9));
        if (type == typeof(IMatchRemote)) return new LeftOverRemote();
        if (type == typeof(LineUp.Side?)) return new LineUp.Side(3, 4, Vector3.One, "SPOILT");
        if (type == typeof(int?)) return ((int?)v ?? 0) + 7;
        if (type == typeof(System.Net.IPAddress)) return System.Net.IPAddress.Parse("127.1.2.3");
        // Game objects compare by their type alone: one left by an earlier test is spoilt by taking it away.
        if (type == typeof(LanBrowser)) return v is null ? new LanBrowser(new LinkSettings { Port = 0 }) : null;
        throw new InvalidOperationException("the test does not know how to spoil a " + type.Name + "; teach it");
    }

    private sealed record Shape(string Kind, int Length, object?[] Items);

    /// <summary>The other player of an online match an earlier run left behind.</summary>
    private sealed class LeftOverRemote : IMatchRemote
    {
        public int LocalSide => 1;
        public bool Follows => true;
        public bool LocalMayShoot => false;
        public void ShotTaken(int disc, Vector3 impulse) { }
        public void ClockRanOut(int side) { }
        public void Ended() { }
    }
}
