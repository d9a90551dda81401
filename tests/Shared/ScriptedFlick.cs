using TableFlick.Online;

namespace TableFlick.Testing;

/// <summary>
/// The scripted player of the server's tests and bench, reading only a state off the wire: the
/// disc of its side nearest behind the ball, flicked straight at the ball, harder on some turns.
/// </summary>
public static class ScriptedFlick
{
    private const int Numbers = 6, Discs = 5;

    public static (int Disc, float X, float Y) Aim(TableState s, int side)
    {
        if (s.Bodies.Length < (2 * Discs + 1) * Numbers || side is not (0 or 1)) return (-1, 0, 0);
        float bx = s.Bodies[2 * Discs * Numbers], by = s.Bodies[2 * Discs * Numbers + 1];
        float attack = side == 0 ? 1 : -1;
        int best = 0;
        float bestScore = float.MaxValue;
        for (int d = 0; d < Discs; d++)
        {
            int i = (side * Discs + d) * Numbers;
            float dx = bx - s.Bodies[i], dy = by - s.Bodies[i + 1];
            float score = MathF.Sqrt(dx * dx + dy * dy) + (dx * attack > 0.5f ? 0 : 20);
            if (score < bestScore)
            {
                bestScore = score;
                best = d;
            }
        }
        int k = (side * Discs + best) * Numbers;
        float ux = bx - s.Bodies[k], uy = by - s.Bodies[k + 1];
        float len = MathF.Sqrt(ux * ux + uy * uy);
        if (len < 1e-3f) return (-1, 0, 0);
        float power = 16f + s.Turn * 7 % 11;
        return (best, ux / len * power, uy / len * power);
    }
}
