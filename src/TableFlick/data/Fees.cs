namespace TableFlick.Data;

/// <summary>The entry fees, written once: the setup screen takes them, an online match takes a single match's.</summary>
public static class Fees
{
    public const int Tournament = 500;
    public const int Match = 50;
}
