using System.Numerics;
using TableFlick.Data;
using TableFlick.Profile;

namespace TableFlick.Match;

/// <summary>
/// The two sides of a match: team, formation and the team's attributes (power, shot time, aim).
/// A local match reads them from this profile; an online match plays the sides both players
/// agreed on, each from its own profile, without writing them into this one.
/// </summary>
public static class LineUp
{
    /// <summary>One side as agreed for an online match.</summary>
    public readonly record struct Side(int Team, int Formation, Vector3 Attributes, string Name);

    private static Side? first, second;

    /// <summary>Plays the given sides until <see cref="Clear"/> (the end of an online match).</summary>
    public static void Agree(Side firstSide, Side secondSide, int? turnPace = null)
    {
        first = firstSide;
        second = secondSide;
        pace = turnPace;
    }

    public static void Clear()
    {
        first = second = null;
        pace = null;
    }

    private static int? pace;

    /// <summary>The turn pace both tables play (the host's), or null in a local match (this player's setting).</summary>
    public static int? Pace => pace;

    public static bool Agreed => first is not null;

    /// <summary>The agreed player's name of a side, or null in a local match.</summary>
    public static string? Name(int side) => (side == 0 ? first : second)?.Name;

    public static int Team(int side) =>
        (side == 0 ? first : second)?.Team ?? (side == 0 ? PlayerProfileManager.PlayerCurrentTeam : PlayerProfileManager.Player2Team);

    public static int Formation(int side) =>
        (side == 0 ? first : second)?.Formation ?? (side == 0 ? PlayerProfileManager.PlayerCurrentFormation : PlayerProfileManager.Player2Foramtion);

    /// <summary>(Power, Time, Aim) of the side's team, its upgrades counted.</summary>
    public static Vector3 Attributes(int side) =>
        (side == 0 ? first : second)?.Attributes ?? TeamsManager.getTeamSettings(Team(side));
}
