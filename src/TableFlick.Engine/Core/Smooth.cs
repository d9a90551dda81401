namespace TableFlick.Engine.Core;

public static class Smooth
{
    /// <summary>a + (b − a)·(3t² − 2t³) with t clamped to [0, 1]; exactly b once t ≥ 1.</summary>
    public static float Step(float a, float b, float t)
    {
        if (t >= 1f) return b;
        if (t <= 0f) return a;
        float s = t * t * (3f - 2f * t);
        return a + (b - a) * s;
    }
}
