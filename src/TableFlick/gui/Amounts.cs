using System.Globalization;

namespace TableFlick.Gui;

/// <summary>How every screen writes an amount of coins or experience, so all of them read alike.</summary>
public static class Amounts
{
    /// <summary>An amount with thousands separators and no decimals (5000 → 5,000).</summary>
    public static string Grouped(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>An amount won, as it floats up over a screen (1200 → +1,200).</summary>
    public static string Gain(int value) => "+" + Grouped(value);
}
