/*
 * Pins the normal formations, the trick-shot layouts and the ball spots to known coordinates, then
 * checks how formation pictures are taken over from scenes. The lookups return a zero vector for
 * anything outside the tables or left out of a layout, while a real place has z at -0.5, and
 * several tests rely on that difference. FormationManager keeps its state in static fields,
 * reached here by bare name through the static using. Both test classes therefore set the fields
 * they depend on in their constructors, which xUnit runs before each test case.
 */
using System.Numerics;
using static TableFlick.Data.FormationManager;

namespace TableFlick.Tests;

public class FormationManagerTests
{
    /// <summary>
    /// BallSpotFollowsTheDirectionOfAttack and BallOutsideTheLayoutsIsZero change ballDirection, so
    /// it has to be set again for each case. The expected coordinates below hold only for these
    /// three values.
    /// </summary>
    public FormationManagerTests()
    {
        ballDirection = 1;
        fixedZ = -0.5f;
        yFixer = -0.75f;
    }

    /// <summary>
    /// Formation, unit, then the expected x and y. The y already includes yFixer: a table value of
    /// 2 is expected as 1.25, and -8 as -8.75.
    /// </summary>
    public static TheoryData<int, int, float, float> NormalPlaces => new()
    {
        { 0, 0, -15f, -0.75f },
        { 0, 3, -4.5f, 1.25f },
        { 30, 4, -2.5f, -2f },
        { 4, 4, -1.5f, 4.75f },
        // -8 (not -7.75) beside 7.75 in formations 5 to 7
        { 5, 3, -4f, 7f },
        { 5, 4, -4f, -8.75f },
        { 6, 4, -5f, -8.75f },
        { 7, 4, -9f, -8.75f },
        { 13, 0, -11.5f, -1f },
        { 18, 2, -14f, -0.75f },
        { 21, 4, -2f, 6.5f },
        { 27, 3, -1.5f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(NormalPlaces))]
    public void NormalFormationPlacesAreTheTablesShiftedOntoThePitch(int formation, int unit, float x, float y)
    {
        Assert.Equal(new Vector3(x, y, -0.5f), getPositionInFormation(formation, unit));
    }

    /// <summary>
    /// The last valid pair is formation 30 with unit 4. The extreme integers check that no index
    /// arithmetic overflows into a valid entry or throws.
    /// </summary>
    [Theory]
    [InlineData(31, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 5)]
    [InlineData(0, -1)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void NormalLookupOutsideTheTableIsZero(int formation, int unit)
    {
        Assert.Equal(Vector3.Zero, getPositionInFormation(formation, unit));
    }

    [Fact]
    public void EveryNormalPlaceLiesInTheOwnHalfOfThePitch()
    {
        Assert.Equal(31, AvailableFormations.Length);
        // A duplicated name would make two formations impossible to tell apart by name.
        Assert.Equal(AvailableFormations.Length, AvailableFormations.Distinct().Count());
        for (int f = 0; f < 31; f++)
            for (int u = 0; u < 5; u++)
            {
                var p = getPositionInFormation(f, u);
                Assert.InRange(p.X, -15f, -1.5f);
                // The range is 8 to either side of yFixer, so y may run from -8.75 to 7.25.
                Assert.InRange(p.Y, -0.75f - 8f, -0.75f + 8f);
                Assert.Equal(-0.5f, p.Z);
            }
    }

    [Theory]
    [InlineData(0, "1-2-2(A)")]
    [InlineData(13, "4-1-0(C)")]
    [InlineData(22, "2-2-1(B)")]
    [InlineData(30, "2-1-2(A)")]
    public void FormationNamesFollowTheIndex(int formation, string name)
    {
        Assert.Equal(name, AvailableFormations[formation]);
    }

    /// <summary>
    /// Layout id, unit, side as a number, expected place. Side 0 is Attacking. Valid ids run from
    /// 1000 to 1105, so 999 and 1106 are the first ones outside at either end.
    /// </summary>
    public static TheoryData<int, int, int, Vector3> TrickshotPlaces => new()
    {
        // A real place on the centre spot, not a unit left out.
        { 1000, 0, 0, new Vector3(0f, -0.75f, -0.5f) },
        { 1000, 1, 0, Vector3.Zero },
        { 1000, 1, 1, new Vector3(14f, -2.75f, -0.5f) },
        { 1000, 2, 1, Vector3.Zero },
        // Any type other than Attacking is the defending side.
        { 1000, 1, 2, new Vector3(14f, -2.75f, -0.5f) },
        { 1000, 0, -7, new Vector3(14f, 1.25f, -0.5f) },
        { 1004, 0, 0, new Vector3(-7.5f, -4f, -0.5f) },
        { 1004, 0, 1, Vector3.Zero },
        { 1016, 1, 0, new Vector3(14f, -5.25f, -0.5f) },
        { 1044, 4, 0, new Vector3(2f, -1.75f, -0.5f) },
        { 1044, 4, 1, new Vector3(7f, 4f, -0.5f) },
        // 3.57, not 3.75
        { 1069, 2, 1, new Vector3(7f, -0.75f + 3.57f, -0.5f) },
        { 1069, 3, 1, new Vector3(7f, -4.5f, -0.5f) },
        { 1083, 0, 1, new Vector3(-5f, -5f, -0.5f) },
        { 1099, 4, 1, new Vector3(13f, 4.75f, -0.5f) },
        { 1105, 3, 1, new Vector3(5f, 3.75f, -0.5f) },
        { 1105, 3, 0, Vector3.Zero },
        { 1000, 5, 0, Vector3.Zero },
        { 1000, -1, 1, Vector3.Zero },
        { 999, 0, 0, Vector3.Zero },
        { 1106, 0, 1, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(TrickshotPlaces))]
    public void TrickshotPlacesAndLeftOutUnits(int id, int unit, int type, Vector3 expected)
    {
        // The side travels as an int so that rows can hold values such as -7, which the cast
        // passes on unchecked.
        Assert.Equal(expected, getPositionInTrickshotFormation(id, unit, (FormationType)type));
    }

    [Theory]
    [InlineData(1000, 1, 2)]
    [InlineData(1004, 1, 0)]
    [InlineData(1038, 2, 0)]
    [InlineData(1031, 1, 4)]
    [InlineData(1033, 1, 5)]
    [InlineData(1044, 5, 5)]
    [InlineData(1057, 5, 5)]
    [InlineData(1105, 3, 4)]
    public void LayoutsUseTheirListedUnitsOnly(int id, int attackers, int defenders)
    {
        Assert.Equal(attackers, UsedUnits(id, FormationType.Attacking));
        Assert.Equal(defenders, UsedUnits(id, FormationType.Defending));
    }

    /// <summary>
    /// Covers ids 1000 to 1105. Code that stops at the first zero place depends on used units
    /// having no gap between them.
    /// </summary>
    [Fact]
    public void EveryLayoutHasABallAndItsUsedUnitsComeFirst()
    {
        Assert.Equal(106, trickshotFormations);
        for (int id = 1000; id < 1000 + trickshotFormations; id++)
        {
            // A missing ball spot would come back as zero, so checking z is enough to show that
            // there is one.
            Assert.Equal(-0.5f, getBallPositionInFormation(id).Z);
            foreach (var side in new[] { FormationType.Attacking, FormationType.Defending })
            {
                int used = UsedUnits(id, side);
                for (int u = 0; u < 5; u++)
                {
                    var p = getPositionInTrickshotFormation(id, u, side);
                    // UsedUnits stops at the first zero place, so this also proves that no used
                    // unit follows a left-out one.
                    if (u < used) Assert.Equal(-0.5f, p.Z);
                    else Assert.Equal(Vector3.Zero, p);
                }
            }
            Assert.True(UsedUnits(id, FormationType.Attacking) >= 1, $"layout {id} has no shooter");
        }
    }

    /// <summary>
    /// Direction only flips the sign of x: layout 1090 gives -6 for 1 and 6 for -1, with y at 2.75
    /// both times.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 4.43f, -0.75f)]
    [InlineData(1000, -1, -4.43f, -0.75f)]
    [InlineData(1090, 1, -6f, 2.75f)]
    [InlineData(1090, -1, 6f, 2.75f)]
    [InlineData(1075, 1, 7f, 7.5f)]
    public void BallSpotFollowsTheDirectionOfAttack(int id, int direction, float x, float y)
    {
        ballDirection = direction;
        Assert.Equal(new Vector3(x, y, -0.5f), getBallPositionInFormation(id));
        // Units are mirrored by their callers, never by the ball's direction.
        Assert.Equal(new Vector3(0f, -0.75f, -0.5f), getPositionInTrickshotFormation(1000, 0, FormationType.Attacking));
    }

    [Theory]
    [InlineData(999)]
    [InlineData(1106)]
    [InlineData(0)]
    public void BallOutsideTheLayoutsIsZero(int id)
    {
        ballDirection = -1;
        Assert.Equal(Vector3.Zero, getBallPositionInFormation(id));
    }

    /// <summary>
    /// Counts the units before the first left-out one. A place on the centre spot still counts,
    /// because its z of -0.5 keeps it from equalling zero.
    /// </summary>
    private static int UsedUnits(int id, FormationType side)
    {
        int n = 0;
        while (n < 5 && getPositionInTrickshotFormation(id, n, side) != Vector3.Zero) n++;
        return n;
    }
}

public class FormationPicturesTests
{
    /// <summary>
    /// The prefix gives each set its own texture names, which helps to tell sets apart when a
    /// comparison fails.
    /// </summary>
    private static Texture[] Pictures(int count, string prefix = "f")
    {
        var t = new Texture[count];
        for (int i = 0; i < count; i++) t[i] = new Texture(prefix + i, 2, 2);
        return t;
    }

    /// <summary>
    /// Adds one component per array, in the order given. A repeated call registers the name again,
    /// so the next load builds the scene with the new pictures.
    /// </summary>
    private static void LoadSceneWith(params Texture[][] perComponent)
    {
        Scenes.Register("TestFormations", scene =>
        {
            foreach (var pictures in perComponent)
                scene.Create("Formations").AddComponent(new FormationManager { availableFormations = pictures });
        });
        Scenes.LoadNow("TestFormations");
    }

    /// <summary>
    /// While runonce is true the copy is still to be made, so it must be set before each test or an
    /// earlier test's copy would block this one. The log is cleared because entries are counted.
    /// </summary>
    public FormationPicturesTests()
    {
        runonce = true;
        formations = 31;
        _availableFormations = Array.Empty<Texture>();
        Log.Clear();
    }

    /// <summary>
    /// The count is capped at 31, so 40 pictures offer 31 formations, although the texture array
    /// itself is still copied whole.
    /// </summary>
    [Theory]
    [InlineData(31, 31)]
    [InlineData(20, 20)]
    // More pictures than formations would let the CPU draw a formation without places.
    [InlineData(40, 31)]
    public void FirstSceneStartCopiesThePicturesAndTheirCount(int pictures, int offered)
    {
        using var host = new HeadlessHost(new MemorySettingsStore());
        var first = Pictures(pictures);
        LoadSceneWith(first);

        Assert.False(runonce);
        Assert.Equal(offered, formations);
        Assert.Equal(first, AvailableFormationTextures);
        // Places and names stay available whatever the picture count.
        Assert.NotEqual(Vector3.Zero, getPositionInFormation(30, 4));
        Assert.Equal(31, AvailableFormations.Length);
    }

    [Fact]
    public void LaterComponentsChangeNothing()
    {
        using var host = new HeadlessHost(new MemorySettingsStore());
        var first = Pictures(20, "a");
        // The second component competes within the same scene and the next load competes from a
        // later one. Both must lose to the first 20 pictures.
        LoadSceneWith(first, Pictures(31, "b"));
        LoadSceneWith(Pictures(25, "c"));

        Assert.Equal(20, formations);
        Assert.Same(first[0], AvailableFormationTextures[0]);
    }

    [Fact]
    public void ASceneWithoutPicturesLeavesTheCopyToTheNextScene()
    {
        using var host = new HeadlessHost(new MemorySettingsStore());
        LoadSceneWith(Array.Empty<Texture>());
        // The extra steps show that the message is logged once and not on every step.
        host.Step(3);
        Assert.Equal(31, formations);
        Assert.True(runonce);
        Assert.Equal(1, Log.Count("no formation pictures"));

        var pictures = Pictures(31);
        LoadSceneWith(pictures);
        Assert.False(runonce);
        Assert.Same(pictures[30], AvailableFormationTextures[30]);
    }
}
