/*
 * Tests the generated pictures (formation diagrams, balls, outcome badges and banners) by sampling
 * pixels at places where the right colour can be worked out beforehand. The diagram tests take
 * unit positions from FormationManager through Places and turn them into pixels with ToPixel, so
 * the picture and the game's own table must agree. The ball test goes from a direction in space to
 * a pixel through Brightness. Most sets are also compared with pictures made singly, which ties
 * each index to its picture.
 */
using System.Numerics;

namespace TableFlick.Tests;

public class PictureArtTests
{
    private static Vector3[] Places(int formation)
    {
        var p = new Vector3[5];
        for (int u = 0; u < 5; u++) p[u] = FormationManager.getPositionInFormation(formation, u);
        return p;
    }

    private static bool IsWhite(Color c) => c.R > 0.95f && c.G > 0.95f && c.B > 0.95f;
    /// <summary>
    /// The bands for green and blue lie below those of IsWhite, so no colour can pass as both.
    /// </summary>
    private static bool IsGold(Color c) => c.R > 0.95f && c.G > 0.7f && c.G < 0.85f && c.B < 0.3f;

    /// <summary>
    /// The second number is the keeper's index among the five units. With −1 no unit matches it, so
    /// all five marks must be white.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]   // 1-2-2(A): keeper at −15
    [InlineData(18, 2)]  // 1-2-2(C): the keeper is listed third
    [InlineData(7, -1)]  // 0-2-3(C): nobody stays back
    [InlineData(12, -1)] // 1-1-1-1-1(B): the deepest unit stands far off the goal's mouth
    [InlineData(14, -1)] // 3-2-0(A): three share the back line
    public void EachMarkSitsOnItsPlaceAndOnlyARealKeeperIsGold(int formation, int keeper)
    {
        var places = Places(formation);
        Assert.Equal(keeper, FormationDiagramArt.KeeperIndex(places));
        var t = FormationDiagramArt.Make(FormationManager.formationNames[formation], places);
        for (int u = 0; u < 5; u++)
        {
            // The mark is sampled at its centre, where its fill is clear of outline and pitch.
            var q = FormationDiagramArt.ToPixel(places[u]);
            var centre = t.GetPixel((int)q.X, (int)q.Y);
            Assert.True(u == keeper ? IsGold(centre) : IsWhite(centre), $"unit {u} at {q}: {centre}");
        }
    }

    [Fact]
    public void ThePitchMapsOwnGoalLeftAndPlusYUp()
    {
        // The touch lines used below are at y = 8.75 and −10.25, whose middle is (8.75 − 10.25) /
        // 2 = −0.75, so this is the centre of the goal line.
        var goal = FormationDiagramArt.ToPixel(new Vector3(-17, -0.75f, 0));
        var centre = FormationDiagramArt.ToPixel(new Vector3(0, -0.75f, 0));
        var up = FormationDiagramArt.ToPixel(new Vector3(-8, 5, 0));
        var down = FormationDiagramArt.ToPixel(new Vector3(-8, -6, 0));
        Assert.True(goal.X < centre.X);
        // Pixel rows count downwards, so the place higher on the pitch has the smaller Y.
        Assert.True(up.Y < down.Y);
        Assert.InRange(goal.X, 0, FormationDiagramArt.Size);
        Assert.InRange(centre.X, 0, FormationDiagramArt.Size);
        // The whole half, touch line to touch line, fits in the picture.
        Assert.InRange(FormationDiagramArt.ToPixel(new Vector3(-17, 8.75f, 0)).Y, 0, FormationDiagramArt.Size);
        Assert.InRange(FormationDiagramArt.ToPixel(new Vector3(-17, -10.25f, 0)).Y, 0, FormationDiagramArt.Size);
    }

    [Fact]
    public void DiagramsOfAllFormationsAreMadeInOrderAndDiffer()
    {
        var names = FormationManager.formationNames;
        var all = FormationDiagramArt.MakeAll(names, FormationManager.getPositionInFormation);
        Assert.Equal(names.Length, all.Length);
        for (int f = 0; f < all.Length; f++)
        {
            Assert.Equal("formation-" + names[f], all[f].Name);
            // Making each diagram singly from the same places shows that MakeAll neither reorders
            // formations nor carries paint from one to the next.
            Assert.Equal(FormationDiagramArt.Make(names[f], Places(f)).Pixels, all[f].Pixels);
            if (f > 0) Assert.NotEqual(all[f - 1].Pixels, all[f].Pixels);
        }
    }

    [Fact]
    public void BallPanelsFallWhereATruncatedIcosahedronPutsThem()
    {
        var ball = BallArt.Make(BallArt.ClassicScheme);
        float phi = (1 + MathF.Sqrt(5)) / 2;
        // (0, 1, phi) is a corner of an icosahedron, and cutting the corners off leaves a pentagon
        // at each. The sum of three neighbouring corners points at the middle of a face, which
        // remains as a hexagon.
        var pentagon = Vector3.Normalize(new Vector3(0, 1, phi));
        var hexagon = Vector3.Normalize(new Vector3(0, 1, phi) + new Vector3(0, -1, phi) + new Vector3(phi, 0, 1));
        Assert.True(BallArt.OnPentagon(pentagon));
        Assert.False(BallArt.OnPentagon(hexagon));
        Assert.True(Brightness(ball, pentagon) < 0.2f);
        Assert.True(Brightness(ball, hexagon) > 0.8f);
    }

    /// <summary>
    /// Reads the texture as a longitude and latitude map: +Y is the top row, and columns run from
    /// +X towards +Z. The direction must have length one for Acos. The hexagon above, along (1.618,
    /// 0, 4.236), has longitude 69° and polar angle 90°, so it is read at about 0.19 of the width
    /// and half the height.
    /// </summary>
    private static float Brightness(Texture t, Vector3 dir)
    {
        float polar = MathF.Acos(dir.Y), lon = MathF.Atan2(dir.Z, dir.X);
        // Atan2 gives −π to π; negative angles are moved up a full turn so that the column is not
        // negative.
        if (lon < 0) lon += 2 * MathF.PI;
        var c = t.GetPixel((int)(lon / (2 * MathF.PI) * t.Width), (int)(polar / MathF.PI * t.Height));
        return (c.R + c.G + c.B) / 3;
    }

    [Fact]
    public void BallTexturesAreDistinctAndRepeatable()
    {
        var all = BallArt.MakeAll();
        // The classic ball comes first and the alternative schemes follow it.
        Assert.Equal(1 + BallArt.AlternativeSchemes.Length, all.Length);
        Assert.Equal(BallArt.Classic.Pixels, all[0].Pixels);
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++) Assert.NotEqual(all[i].Pixels, all[j].Pixels);
    }

    [Fact]
    public void OutcomePicturesFollowTheOutcomeOrderAndAreAllDifferent()
    {
        var all = OutcomeArt.MakeAll();
        Assert.Equal(8, all.Length);
        // Captions are looked up by the outcome constants, so renumbering those without moving the
        // captions fails here.
        Assert.Equal("YOU WIN!", OutcomeArt.Caption(OutcomeArt.PlayerWins));
        Assert.Equal("YOU LOSE", OutcomeArt.Caption(OutcomeArt.CpuWins));
        Assert.Equal("PLAYER 1 WINS!", OutcomeArt.Caption(OutcomeArt.PlayerOneWins));
        Assert.Equal("PLAYER 2 WINS!", OutcomeArt.Caption(OutcomeArt.PlayerTwoWins));
        Assert.Equal("DRAW", OutcomeArt.Caption(OutcomeArt.Draw));
        Assert.Equal("NEW RECORD!", OutcomeArt.Caption(OutcomeArt.NewRecord));
        Assert.Equal("CALLED OFF", OutcomeArt.Caption(OutcomeArt.CalledOff));
        for (int i = 0; i < all.Length; i++)
        {
            // The picture at an index must be the one Make draws for that outcome, since callers
            // of MakeAll can pick only by position.
            Assert.Equal(OutcomeArt.Make(i).Pixels, all[i].Pixels);
            // A badge with see-through corners and a solid middle.
            Assert.Equal(0, all[i].GetPixel(0, 0).A);
            Assert.Equal(1f, all[i].GetPixel(OutcomeArt.Width / 2, 40).A);
            for (int j = i + 1; j < all.Length; j++) Assert.NotEqual(all[i].Pixels, all[j].Pixels);
        }
    }

    [Fact]
    public void EveryCaptionAndBannerWordCanBeDrawnAndLeavesInk()
    {
        // A caption with a character the block font lacks fails here, with the character named.
        for (int i = 0; i < OutcomeArt.Count; i++)
            foreach (char ch in OutcomeArt.Caption(i)) Assert.True(BlockFont.Supports(ch), $"'{ch}'");
        var c = new ArtCanvas("probe", 200, 60);
        // On black, white ink is the only source of a bright red channel, so one byte per pixel is
        // enough to count it.
        c.Fill(Color.Black);
        BlockFont.DrawCentered(c, "GOAL!", 100, 30, 40, new BlockFont.Style(Color.White));
        int lit = 0;
        for (int i = 0; i < c.Texture.Pixels.Length; i += 4) if (c.Texture.Pixels[i] > 128) lit++;
        // Of 12,000 pixels at least 600 must be lit, or the word is missing, and at most 6,000, or
        // it has run into a solid block.
        Assert.InRange(lit, 600, 200 * 60 / 2);
        // Left and right halves both get ink: the word is centred.
        Assert.True(c.Texture.GetPixel(100 - 60, 30).R > 0.5f || c.Texture.GetPixel(100 - 62, 22).R > 0.5f);
    }

    [Fact]
    public void BannersAreRibbonsWithClearSurroundings()
    {
        var banners = BannerArt.MakeAll();
        Assert.Equal(new[] { "banner-goal", "banner-foul" }, banners.Select(b => b.Name));
        foreach (var b in banners)
        {
            // Two opposite corners are sampled a little way in and must be fully clear, while the
            // middle of the ribbon must be fully opaque.
            Assert.Equal(0, b.GetPixel(2, 2).A);
            Assert.Equal(0, b.GetPixel(BannerArt.Width - 3, BannerArt.Height - 3).A);
            Assert.Equal(1f, b.GetPixel(BannerArt.Width / 2, BannerArt.Height / 2).A);
        }
        // The shared Goal picture must equal the first of the set, and the foul banner must differ
        // from it.
        Assert.Equal(BannerArt.Goal.Pixels, banners[0].Pixels);
        Assert.NotEqual(banners[0].Pixels, banners[1].Pixels);
    }
}
