using System.Numerics;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Online;

namespace TableFlick.Builders;

/// <summary>
/// The online match scene: the two-player match scene with the session's <see cref="OnlineMatch"/>
/// beside its manager, built after it so its per-frame step follows the manager's.
/// </summary>
public static class OnlineMatchScene
{
    public static void Build(Scene scene)
    {
        GameScene.Build(scene);
        if (Session.Current is not { } session)
        {
            Log.Info("Online: the online match scene opened with no session; it plays as two players on this computer.");
            return;
        }
        var online = new OnlineMatch { Session = session };
        // Above the HUD and the end panel: what this table waits for, and (over the HUD, once the match
        // is over) how a forfeit decided it.
        online.WaitBanner = Banner(scene, "WaitBanner", new Vector3(0, 1.2f, -9f), new Vector2(30f, 4.4f), Palette.Gold, out online.WaitLabel, out online.WaitDetail);
        online.ForfeitBanner = Banner(scene, "ForfeitBanner", new Vector3(0, 10.75f, -9.2f), new Vector2(30f, 2.1f), Palette.Text, out online.ForfeitLabel, out _);
        scene.Create("OnlineMatch").AddComponent(online);
    }

    private static SceneObject Banner(Scene scene, string name, Vector3 at, Vector2 size, Color text, out SceneObject label, out SceneObject detail)
    {
        var panel = Ui.Panel(scene, null, name, at, size, new Color(0.05f, 0.07f, 0.13f, 0.95f), 0.5f);
        bool two = size.Y > 3f;
        // The second line says what happens to the match and the fee: it has to be read, not glimpsed.
        label = Ui.Label(scene, panel, name + "-text", new Vector3(0, two ? 0.7f : 0f, -0.05f), "", two ? 0.95f : 0.7f, text).Within(size.X - 1.4f);
        detail = Ui.Label(scene, panel, name + "-detail", new Vector3(0, -0.85f, -0.05f), "", 0.6f, Palette.Text, bold: false).Within(size.X - 1.4f);
        panel.SetActive(false);
        return panel;
    }
}
