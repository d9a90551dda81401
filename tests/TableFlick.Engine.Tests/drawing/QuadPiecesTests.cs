using System.Numerics;

namespace TableFlick.EngineTests;

public class QuadPiecesTests
{
    private static float Area(ReadOnlySpan<QuadPiece> pieces)
    {
        float a = 0;
        foreach (var p in pieces) a += (p.X1 - p.X0) * (p.Y1 - p.Y0);
        return a;
    }

    /// <summary>Where a point of the piece's plane samples its picture, by the piece's own mapping.</summary>
    private static Vector2 Uv(QuadPiece p, float x, float y) => new(
        p.U0 + (p.U1 - p.U0) * (x - p.X0) / (p.X1 - p.X0),
        p.V1 + (p.V0 - p.V1) * (y - p.Y0) / (p.Y1 - p.Y0));

    [Theory]
    // half width, half height, radius, hollow → pieces
    [InlineData(3f, 1f, 0.4f, false, 9)]
    [InlineData(3f, 1f, 0.4f, true, 8)]
    // A radius of the whole half height leaves no middle row; of both halves, the four corners alone.
    [InlineData(3f, 1f, 1f, false, 6)]
    [InlineData(1f, 1f, 1f, false, 4)]
    [InlineData(1f, 1f, 1f, true, 4)]
    // No radius: the corner pieces have no size, only the middle is left.
    [InlineData(2f, 1f, 0f, false, 1)]
    public void NineSliceCoversTheRectangleWithTheCirclesQuartersAtItsCorners(float hw, float hh, float rad, bool hollow, int expected)
    {
        Span<QuadPiece> pieces = stackalloc QuadPiece[9];
        int n = QuadBatch.NineSlice(hw, hh, rad, hollow, pieces);
        Assert.Equal(expected, n);
        var cut = pieces[..n];
        float middle = hollow ? MathF.Max(0, 2 * hw - 2 * rad) * MathF.Max(0, 2 * hh - 2 * rad) : 0;
        Assert.Equal(4 * hw * hh - middle, Area(cut), 3);
        foreach (var p in cut)
        {
            Assert.True(p.X1 > p.X0 && p.Y1 > p.Y0);
            Assert.InRange(p.U0, 0f, 1f);
            Assert.InRange(p.U1, 0f, 1f);
            // The picture's rows run top-down while y runs up.
            Assert.True(p.V0 <= p.V1);
        }
        if (rad <= 0f) return;
        // Each corner of the rectangle samples the matching corner of the circle's picture, and
        // the inner end of each corner piece its centre.
        foreach (var (x, y, u, v) in new[] { (-hw, -hh, 0f, 1f), (hw, -hh, 1f, 1f), (hw, hh, 1f, 0f), (-hw, hh, 0f, 0f) })
        {
            var corner = cut.ToArray().Single(p => (p.X0 == x || p.X1 == x) && (p.Y0 == y || p.Y1 == y));
            Assert.Equal(new Vector2(u, v), Uv(corner, x, y));
            Assert.Equal(new Vector2(0.5f, 0.5f), Uv(corner, x - MathF.Sign(x) * rad, y - MathF.Sign(y) * rad));
        }
    }

    [Theory]
    // hidden left, bottom, right, top → strips (−1: nothing hidden, the picture drawn whole)
    [InlineData(-2f, -1f, 2f, 1f, 4)]
    [InlineData(0f, 0f, 0f, 0f, -1)]
    [InlineData(1f, 1f, -1f, 2f, -1)]
    // Hidden up to an edge: that side's strip has no size.
    [InlineData(-5f, -1f, 2f, 1f, 3)]
    // Hidden beyond the picture on every side: nothing at all is drawn.
    [InlineData(-9f, -9f, 9f, 9f, 0)]
    public void StripsRoundAHiddenPartCoverTheRestOfThePicture(float l, float b, float r, float t, int expected)
    {
        const float hw = 5f, hh = 3f;
        Span<QuadPiece> strips = stackalloc QuadPiece[4];
        int n = QuadBatch.StripsAround(hw, hh, new Vector4(l, b, r, t), strips);
        Assert.Equal(expected, n);
        if (n < 0) return;
        float hidden = (Math.Clamp(r, -hw, hw) - Math.Clamp(l, -hw, hw)) * (Math.Clamp(t, -hh, hh) - Math.Clamp(b, -hh, hh));
        Assert.Equal(4 * hw * hh - hidden, Area(strips[..n]), 3);
        // A strip shows the part of the picture that lies under it.
        foreach (var p in strips[..n])
        {
            Assert.Equal(new Vector2(p.X0 / (2 * hw) + 0.5f, 0.5f - p.Y0 / (2 * hh)), Uv(p, p.X0, p.Y0));
            Assert.Equal(new Vector2(p.X1 / (2 * hw) + 0.5f, 0.5f - p.Y1 / (2 * hh)), Uv(p, p.X1, p.Y1));
        }
    }
}
