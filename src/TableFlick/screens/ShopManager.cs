using System.Collections;
using TableFlick.Engine;

namespace TableFlick;

/// <summary>The shop's hub "Shop": the way to the two lists, the upgrades and back to the menu.</summary>
public class ShopManager : ScreenController
{
    public SceneObject? playerMoney;
    public int availableMoney;

    public const float ActionWait = 0.5f;
    public const float BackWait = 1f;

    public ShopManager() : base(9f, canTapAtStart: true) { }

    protected override string? DefaultFocus => "shopItem_1";

    protected override string? EscapeScene => MenuScene.Id;

    private enum Action { Formations, Teams, Upgrade, Back }

    protected override void DescribeButtons(ButtonTable table) => table
        .Add("shopItem_1", Action.Formations)
        .Add("shopItem_2", Action.Teams)
        .Add("Btn-03", Action.Upgrade)
        .Add("shopItem_3", Action.Upgrade)
        .Add("Btn-Back", Action.Back);

    protected override void OnScreenCreate()
    {
        availableMoney = PlayerProfileManager.PlayerMoney;
        var label = playerMoney?.GetComponent<TextLabel>();
        if (label is not null) label.text = MenuController.Grouped(availableMoney);
    }

    protected override IEnumerator? RunAction(int action, SceneObject button) => (Action)action switch
    {
        Action.Formations => Go(button, ShopController.FormationsSceneId, ActionWait),
        Action.Teams => Go(button, ShopController.TeamsSceneId, ActionWait),
        Action.Upgrade => Go(button, ShopController.UpgradeSceneId, ActionWait),
        Action.Back => Go(button, MenuScene.Id, BackWait),
        _ => null,
    };

    private IEnumerator Go(SceneObject button, string scene, float wait)
    {
        StartTask(animateButton(button));
        playSfx(tapSfx);
        if (wait > 0f) yield return new WaitSeconds(wait);
        LoadScene(scene);
    }
}
