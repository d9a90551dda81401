namespace TableFlick.Match;

/// <summary>
/// When the table counts as still: every body on it (discs and ball) slower than
/// <see cref="StillSpeed"/> and turning slower than <see cref="StillSpin"/>. A disc or ball under
/// these comes to rest within about a tenth of a unit (a slow ball slows quickly on the cloth),
/// which no player reads as moving.
/// </summary>
public static class TableRest
{
    /// <summary>World units a second.</summary>
    public const float StillSpeed = 0.15f;
    /// <summary>Radians a second.</summary>
    public const float StillSpin = 0.5f;
    /// <summary>The quick pace never hands over sooner than this after the shot (seconds of game time).</summary>
    public const float QuickShortestWatch = 1f;
    /// <summary>The CPU's wait before a match shot is this share of the standard one at the quick pace.</summary>
    public const float QuickCpuWaitShare = 0.5f;

    public static bool IsStill(RigidBody body)
    {
        var v = body.Velocity;
        return v.X * v.X + v.Y * v.Y < StillSpeed * StillSpeed && MathF.Abs(body.AngularVelocity.Z) < StillSpin;
    }

    /// <summary>Every body of the list that is in play (active) is still.</summary>
    public static bool AllStill(RigidBody[] bodies)
    {
        foreach (var b in bodies)
            if (b.GameObject.ActiveInHierarchy && !IsStill(b)) return false;
        return true;
    }
}
