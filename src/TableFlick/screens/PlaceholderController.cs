using System.Collections;
using TableFlick.Data;
using TableFlick.Gui;

namespace TableFlick.Screens;

/// <summary>A screen that is not open yet: its one button, and Escape, lead back to the main menu.</summary>
public class PlaceholderController : ScreenController<PlaceholderController.Act>
{
    public const float BackWait = 0.5f;

    public enum Act { Back }

    public PlaceholderController() : base(9f, canTapAtStart: true) { }

    protected override string? EscapeScene => SceneIds.Menu;

    protected override void DescribeButtons(ButtonTable table) => table.Add("Btn-Back", Act.Back);

    protected override IEnumerator? RunAction(Act action, SceneObject button) => Back(button);

    private IEnumerator Back(SceneObject button)
    {
        yield return Press(button, BackWait);
        Scenes.Load(SceneIds.Menu);
    }
}
