using TableFlick.Data;

namespace TableFlick.Screens;

/// <summary>
/// Remembers the drawing level automatic picture quality settled on ("PictureLevelSeen": 1 low,
/// 2 medium, 3 high), so the next run starts there: a slow GL then draws its first frames at the
/// level it can afford, with the memory that level needs, and a fast one still steps up as before.
/// Only a level that measured frames chose is kept; a fixed choice keeps nothing.
/// </summary>
public static class DrawLevelMemory
{

    /// <summary>The level to start at; a missing or unknown value starts at the best.</summary>
    public static DrawLevel Read(ISettingsStore store)
    {
        if (!store.HasKey(StoreKeys.PictureLevelSeen)) return DrawLevel.High;
        int v = store.GetInt(StoreKeys.PictureLevelSeen);
        return v >= (int)DrawLevel.Low && v <= (int)DrawLevel.High ? (DrawLevel)v : DrawLevel.High;
    }

    /// <summary>At quit: keeps the level automatic quality is drawing at, when frames chose it.</summary>
    public static void OnQuit(ISettingsStore store) =>
        Remember(store, DrawQuality.Choice, DrawQuality.Measured, DrawQuality.Current);

    /// <summary>Keeps <paramref name="level"/> when the choice is automatic and measured frames chose it.</summary>
    public static void Remember(ISettingsStore store, DrawLevel? choice, bool measured, DrawLevel level)
    {
        if (choice is not null || !measured) return;
        if (!store.HasKey(StoreKeys.PictureLevelSeen) || store.GetInt(StoreKeys.PictureLevelSeen) != (int)level) store.SetInt(StoreKeys.PictureLevelSeen, (int)level);
    }
}
