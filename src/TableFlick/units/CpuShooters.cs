using System.Collections;
using System.Numerics;
using TableFlick.Data;
using TableFlick.Match;

namespace TableFlick.Units;

/// <summary>How hard the CPU plays a single match; stored as "CpuLevel".</summary>
public enum CpuLevel { Easy = 0, Normal = 1, Hard = 2 }

/// <summary>One way of taking a CPU turn: wait, choose, flick, and start the shot aftermath.</summary>
public interface ICpuShooter
{
    IEnumerator Shoot(OpponentAI ai, ShooterSide side);
}

/// <summary>Changes a chosen impulse just before it is applied.</summary>
public interface IShotAdjuster
{
    Vector3 Adjust(Vector3 impulse);
}

/// <summary>
/// Who a shooter plays for: its discs, the way it attacks (−1 towards −x, the CPU), the goal it
/// aims at, its team (for the team's Power) and the side name its shot goes by.
/// </summary>
public readonly struct ShooterSide
{
    public readonly SceneObject[] Team;
    public readonly float Attack;
    public readonly Vector3 TargetGoal;
    public readonly int TeamIndex;
    public readonly string Name;

    public ShooterSide(SceneObject[] team, float attack, Vector3 targetGoal, int teamIndex, string name)
    {
        Team = team;
        Attack = attack;
        TargetGoal = targetGoal;
        TeamIndex = teamIndex;
        Name = name;
    }

    /// <summary>The centre of the goal this side defends.</summary>
    public Vector3 OwnGoal => new(-TargetGoal.X, TargetGoal.Y, TargetGoal.Z);

    /// <summary>The discs of the other side.</summary>
    public SceneObject[] Rivals => Attack < 0 ? PlayerAI.playerTeam : OpponentAI.myTeam;

    /// <summary>A disc more than 1.1 behind the ball, seen from the way this side attacks.</summary>
    public bool Behind(float unitX, float ballX) => Attack < 0 ? unitX > ballX + 1.1f : unitX < ballX - 1.1f;
}

/// <summary>The CPU levels, the key they are stored under, and which shooter a match gets.</summary>
public static class CpuShooters
{

    public static readonly ICpuShooter Normal = new NormalShooter();
    public static readonly ICpuShooter Easy = new EasyShooter();

    private static readonly string[] Names = { "EASY", "NORMAL", "HARD" };

    public static string Name(CpuLevel level) => Names[(int)level];

    /// <summary>
    /// The stored level. With none stored yet, a new player (one who has not closed the first-match
    /// guide) starts on EASY and a player from before the levels came keeps the CPU they knew
    /// (NORMAL); a value out of range reads as EASY.
    /// </summary>
    public static CpuLevel StoredLevel
    {
        get
        {
            if (!Store.HasKey(StoreKeys.CpuLevel)) return Store.GetInt(StoreKeys.FlickGuideSeen) == 1 ? CpuLevel.Normal : CpuLevel.Easy;
            int v = Store.GetInt(StoreKeys.CpuLevel, (int)CpuLevel.Easy);
            if (v is >= 0 and <= 2) return (CpuLevel)v;
            Log.Info("CpuLevel " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is no level; EASY is played");
            return CpuLevel.Easy;
        }
    }

    /// <summary>Keeps the level: from now on it stands whatever else the player does.</summary>
    public static void Keep(CpuLevel level) => Store.SetInt(StoreKeys.CpuLevel, (int)level);

    /// <summary>
    /// A single match against the CPU plays the stored level (and keeps it, so a newcomer's EASY
    /// outlives the first-match guide); the tournament, the trickshots and the shoot-out keep the
    /// CPU of their own rules (NORMAL).
    /// </summary>
    public static ICpuShooter ForThisMatch()
    {
        bool single = GlobalGameManager.gameMode == 0 && !GlobalGameManager.isTournament &&
                      !GlobalGameManager.isTrickshot && !GlobalGameManager.isPenaltyKick;
        if (!single) return Normal;
        var level = StoredLevel;
        if (!Store.HasKey(StoreKeys.CpuLevel)) Keep(level);
        return For(level);
    }

    public static ICpuShooter For(CpuLevel level) => level switch
    {
        CpuLevel.Easy => Easy,
        CpuLevel.Hard => new HardShooter(),
        _ => Normal,
    };

    private sealed class NormalShooter : ICpuShooter
    {
        public IEnumerator Shoot(OpponentAI ai, ShooterSide side) => ai.shootFor(side, null);
    }
}

/// <summary>
/// EASY: NORMAL's choice of disc and aim, then the aim turned by a wide random angle and the flick
/// made softer, so a newcomer's shots get the time to count.
/// </summary>
public sealed class EasyShooter : ICpuShooter, IShotAdjuster
{
    /// <summary>Spread of the aim's error in degrees (a normal spread).</summary>
    public const float AimSpreadDegrees = 9f;
    public const float PowerMin = 0.62f, PowerMax = 0.85f;

    public IEnumerator Shoot(OpponentAI ai, ShooterSide side) => ai.shootFor(side, this);

    public Vector3 Adjust(Vector3 impulse)
    {
        float turn = AimNoise.Normal() * AimSpreadDegrees * MathF.PI / 180f;
        float power = Chance.Range(PowerMin, PowerMax);
        return AimNoise.Turn(impulse, turn) * power;
    }
}

/// <summary>Human-like error on an aim, from the game's dice.</summary>
public static class AimNoise
{
    /// <summary>A standard normal number (Box–Muller on two draws).</summary>
    public static float Normal()
    {
        float u1 = MathF.Max(Chance.Value, 1e-6f);
        float u2 = Chance.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
    }

    /// <summary>The vector turned on the pitch plane by <paramref name="radians"/> (z kept).</summary>
    public static Vector3 Turn(Vector3 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    public static Vector2 Turn(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
