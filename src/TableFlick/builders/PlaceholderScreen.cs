using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Screens;

namespace TableFlick.Builders;

/// <summary>
/// A plain stand-in for a screen that is still being built: its title, a line saying so and a
/// button back to the menu. Registered under the screen's id until the real one takes it over.
/// </summary>
public static class PlaceholderScreen
{
    /// <summary>The screens that still stand in, with the titles they show.</summary>
    public static readonly (string id, string title)[] Screens = [];

    public static Action<Scene> For(string title) => scene => Build(scene, title);

    public static void Build(Scene scene, string title)
    {
        Ui.ScreenCamera(scene);
        ScreenBackdrop.Build(scene, 0.8f, showTeams: false);

        var card = Ui.Panel(scene, null, "PlaceholderCard", new Vector3(0, 0.5f, -2f), new Vector2(20f, 10f), Palette.Panel, 0.6f);
        var heading = Ui.Label(scene, card, "PlaceholderTitle", new Vector3(0, 2.6f, -0.05f), title, 1.3f, Palette.Gold);
        heading.GetComponent<TextLabel>()!.Outline = true;
        Ui.Label(scene, card, "PlaceholderText", new Vector3(0, 0.6f, -0.05f), "This screen opens in a coming update.", 0.55f, Palette.Text, bold: false);
        Ui.Button(scene, card, "Btn-Back", new Vector3(0, -2.6f, -0.2f), new Vector2(7f, 1.8f), "BACK TO MENU", Palette.Button, 0.65f);

        var controller = scene.Create("PlaceholderController", "GameController");
        controller.AddComponent(new AudioSource());
        controller.AddComponent(new PlaceholderController { tapSfx = SoundBank.Tap });
    }
}
