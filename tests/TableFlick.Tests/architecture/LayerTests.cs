/*
 * Turns the rules on who may use whom into tests, by loading the compiled assemblies with
 * ArchUnitNET and checking what their types depend on. Floors is the table the layer tests work
 * from: InAny turns its namespaces into a type filter, FloorNumbers gives the test cases, and
 * EveryGameNamespaceHasAFloor keeps the table complete, since an unlisted namespace would escape
 * the floor rule. Further tests keep the engine free of the game, guard the scene builders and
 * hold headless assemblies away from rendering and audio.
 */
using System.Reflection;
using ArchUnitNET.Domain;
using ArchUnitNET.Fluent.Syntax.Elements.Types;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;
using Assembly = System.Reflection.Assembly;

namespace TableFlick.Tests;

/// <summary>
/// The game's folders are floors, each using only the floors below it (docs/layers.md draws them).
/// A wrong-way reference fails here with the offending type and the type it reaches for.
/// </summary>
public class LayerTests
{
    /// <summary>The floors, bottom first. Namespaces on one floor may use each other.</summary>
    public static readonly string[][] Floors =
    [
        ["TableFlick.Data"],
        ["TableFlick.Assets"],
        ["TableFlick.Profile"],
        ["TableFlick.Gui"],
        ["TableFlick.Units", "TableFlick.Match", "TableFlick.Replay", "TableFlick.Tournament"],
        ["TableFlick.Online"],
        ["TableFlick.Screens"],
        ["TableFlick.Builders"],
    ];

    /// <summary>Assemblies that run without a window or a sound device: a server among them.</summary>
    public static readonly string[] Headless = ["TableFlick.Server"];

    /// <summary>
    /// Built once and shared by the tests on the game and the engine. Only types from these two
    /// assemblies are checked, so the tests' own references do not count.
    /// </summary>
    private static readonly Architecture Game = new ArchLoader()
        .LoadAssemblies(typeof(Program).Assembly, typeof(Scene).Assembly).Build();

    private const string EngineNamespaces = @"^TableFlick\.Engine(\..+)?$";
    /// <summary>
    /// The lookahead turns away a segment that is exactly Engine: TableFlick and TableFlick.Data
    /// match, TableFlick.Engine.Audio does not, and a name such as TableFlick.EngineRoom would
    /// count as the game's.
    /// </summary>
    private const string GameNamespaces = @"^TableFlick(\.(?!Engine(\.|$))[^.]+)*$";

    /// <summary>
    /// Dots are escaped and the whole name is anchored, so TableFlick.Data does not take in a
    /// namespace nested under it; that one needs its own entry in Floors.
    /// </summary>
    private static GivenTypesConjunction InAny(IEnumerable<string> namespaces) =>
        Types().That().ResideInNamespaceMatching("^(" + string.Join("|", namespaces.Select(n => n.Replace(".", @"\.", StringComparison.Ordinal))) + ")$");

    [Fact]
    public void TheEngineKnowsNoGame() =>
        Types().That().ResideInNamespaceMatching(EngineNamespaces)
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(GameNamespaces))
            .Because("the engine runs any game; the game sits on top of it")
            .Check(Game);

    public static TheoryData<int> FloorNumbers()
    {
        var data = new TheoryData<int>();
        // The top floor has nothing above it to be checked against, so eight floors give cases 0
        // to 6.
        for (int i = 0; i < Floors.Length - 1; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(FloorNumbers))]
    public void NoFloorUsesAHigherOne(int floor) =>
        InAny(Floors[floor]).Should()
            .NotDependOnAny(InAny(Floors.Skip(floor + 1).SelectMany(f => f)))
            .Because(string.Join(", ", Floors[floor]) + " lie below " + string.Join(", ", Floors.Skip(floor + 1).SelectMany(f => f)))
            .Check(Game);

    /// <summary>
    /// GameScenes itself lives in the Builders namespace, so a type outside the three exceptions
    /// fails even for naming the scene table.
    /// </summary>
    [Fact]
    public void BuildersAreUsedOnlyByTheSceneTable() =>
        Types().That().DoNotResideInNamespace("TableFlick.Builders").And().AreNot(typeof(Program)).And().AreNot(typeof(HeadlessSide)).And().AreNot(typeof(ServerTable))
            .Should().NotDependOnAny(Types().That().ResideInNamespace("TableFlick.Builders"))
            .Because("a scene is built only when the scene table loads it")
            .Check(Game);

    [Fact]
    public void ProgramReachesTheBuildersOnlyThroughTheSceneTable() =>
        Types().That().Are(typeof(Program)).Or().Are(typeof(HeadlessSide))
            .Should().NotDependOnAny(Types().That().ResideInNamespace("TableFlick.Builders").And().AreNot(typeof(Builders.GameScenes)))
            .Check(Game);

    [Fact]
    public void EveryGameNamespaceHasAFloor()
    {
        // The root namespace is accepted without a floor, so the floor rule does not cover types
        // placed directly in it.
        var placed = Floors.SelectMany(f => f).Append("TableFlick").ToHashSet(StringComparer.Ordinal);
        var unplaced = typeof(Program).Assembly.GetTypes()
            .Select(t => t.Namespace ?? "")
            .Where(n => n.StartsWith("TableFlick", StringComparison.Ordinal) && !placed.Contains(n))
            .Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, "namespaces with no floor in LayerTests.Floors: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void HeadlessAssembliesUseNoRenderingOrAudio()
    {
        var present = Headless.Select(TryLoad).OfType<Assembly>().ToArray();
        // Each listed assembly is checked once this project references it (it then sits beside the tests).
        if (present.Length == 0) return;
        // The headless assemblies are not part of Game, so an architecture is built for them here,
        // together with the one that holds Scene. ResideInAssembly wants one assembly and then the
        // rest, which an empty list could not supply.
        Types().That().ResideInAssembly(present[0], present[1..])
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(@"^(TableFlick\.Engine\.(Rendering|Audio)|Raylib_cs)(\..+)?$"))
            .Because("a headless process opens no window and plays no sound")
            .Check(new ArchLoader().LoadAssemblies(present.Append(typeof(Scene).Assembly).ToArray()).Build());
    }

    /// <summary>
    /// Null means only that the assembly was not found; one that is found but cannot be loaded
    /// still throws and fails the test.
    /// </summary>
    private static Assembly? TryLoad(string name)
    {
        try { return Assembly.Load(name); }
        catch (FileNotFoundException) { return null; }
    }
}
