using TableFlick.Data;

namespace TableFlick.Screens;

/// <summary>
/// The player's choice of picture quality, kept under its own key ("PictureQuality": 0 automatic,
/// 1 low, 2 medium, 3 high) outside the keys a profile reset writes. Automatic lets the drawer pick
/// the level from what its frames cost; a fixed level holds whatever the frames cost.
/// </summary>
public static class PictureSetting
{
    public const int Automatic = 0;

    private static readonly string[] texts = { "AUTO", "LOW", "MEDIUM", "HIGH" };

    /// <summary>The stored choice, a value out of range read as automatic (and said once).</summary>
    public static int Stored
    {
        get
        {
            int v = Store.GetInt(StoreKeys.PictureQuality, Automatic);
            if (v >= Automatic && v <= (int)DrawLevel.High) return v;
            Log.Info("Picture quality: the stored choice " + v + " is not one the game knows; choosing automatically.");
            Store.SetInt(StoreKeys.PictureQuality, Automatic);
            return Automatic;
        }
    }

    /// <summary>Hands the stored choice to the drawer.</summary>
    public static void Apply() => Set(Stored);

    /// <summary>The next choice in the order the settings show them: automatic, then high down to low.</summary>
    public static int Step()
    {
        int next = Stored switch
        {
            Automatic => (int)DrawLevel.High,
            (int)DrawLevel.Low => Automatic,
            int v => v - 1,
        };
        Store.SetInt(StoreKeys.PictureQuality, next);
        Set(next);
        return next;
    }

    /// <summary>What the settings show for a choice.</summary>
    public static string Text(int choice) => texts[Math.Clamp(choice, 0, texts.Length - 1)];

    private static void Set(int choice) => DrawQuality.Choice = choice == Automatic ? null : (DrawLevel)choice;
}
