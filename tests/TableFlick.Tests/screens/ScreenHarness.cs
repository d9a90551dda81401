using System.Numerics;

namespace TableFlick.Tests;

/// <summary>Opens the menu and the setup screen as the game does, and taps their buttons.</summary>
public static class ScreenHarness
{
    /// <summary>Frames until the menu takes taps: one second after it starts, and one more.</summary>
    public const int MenuReadyFrames = 61;

    /// <summary>A point on an overlay's veil, away from every card.</summary>
    public static readonly Vector2 VeilCorner = new(20, 700);

    /// <summary>
    /// The menu of a player who has played before (the store holds experience, so no first-run reset
    /// overwrites what <paramref name="prepare"/> writes), ready for taps.
    /// </summary>
    public static HeadlessHost OpenMenu(Action<ISettingsStore>? prepare = null, IChanceSource? chance = null)
    {
        var host = GameHost.Start(store =>
        {
            store.SetInt("PlayerXp", 100);
            store.SetInt("PlayerCurrentLevel", 1);
            prepare?.Invoke(store);
        }, chance);
        host.Load(SceneIds.Menu);
        host.Step(MenuReadyFrames);
        return host;
    }

    public static MenuController Menu => Scenes.FindComponent<MenuController>()!;
    public static ConfigController Setup => Scenes.FindComponent<ConfigController>()!;

    /// <summary>
    /// The setup screen entered from the menu, as the player would reach it: the menu runs first so
    /// the profile is loaded and the flags and diagrams are in the tables.
    /// </summary>
    public static HeadlessHost OpenSetup(Action<ISettingsStore>? prepare = null, IChanceSource? chance = null)
    {
        var host = GameHost.Start(store =>
        {
            store.SetInt("PlayerXp", 100);
            store.SetInt("PlayerCurrentLevel", 1);
            store.SetInt("PlayerMoney", 5000);
            store.SetInt("TeamOwned4", 1);
            store.SetInt("TeamOwned9", 1);
            store.SetInt("FormOwned0", 1);
            store.SetInt("FormOwned1", 1);
            store.SetInt("PlayerFlag", 4);
            store.SetInt("PlayerFormation", 0);
            store.SetInt("Player2Flag", 9);
            store.SetInt("Player2Formation", 1);
            prepare?.Invoke(store);
        }, chance);
        host.Load(SceneIds.Menu);
        host.Step(1);
        host.Load(SceneIds.Config);
        host.Step(1);
        return host;
    }

    /// <summary>Taps the active object called <paramref name="name"/> and runs that frame.</summary>
    public static void Tap(HeadlessHost host, string name)
    {
        var target = Scenes.Find(name) ?? throw new InvalidOperationException("no active object " + name);
        TapAt(host, Camera.Main!.WorldToScreenPoint(target.Position));
    }

    public static void TapAt(HeadlessHost host, Vector2 screenPoint)
    {
        host.Input.Tap(screenPoint);
        host.Step(1);
    }

    /// <summary>Runs <paramref name="seconds"/> of frames (and one more, for a wait to land).</summary>
    public static void Wait(HeadlessHost host, float seconds) => host.Step((int)MathF.Ceiling(seconds * 60f) + 1);

    public static string Text(SceneObject? o) => o?.GetComponent<TextLabel>()?.Text ?? "";
}
