/*
 * Shows the player's coins when the screen is created and turns each button press into a scene
 * change. DescribeButtons ties button names to an Act, RunAction picks that Act's scene and delay,
 * and Go gives the feedback, waits and loads.
 */
using System.Collections;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Profile;

namespace TableFlick.Screens;

/// <summary>The shop's hub "Shop": the way to the two lists, the upgrades and back to the menu.</summary>
public class ShopManager : ScreenController<ShopManager.Act>
{
    public SceneObject? playerMoney;
    public int availableMoney;

    public const float ActionWait = 0.5f;
    public const float BackWait = 1f;

    public ShopManager() : base(9f, canTapAtStart: true) { }

    protected override string? DefaultFocus => "shopItem_1";

    protected override string? EscapeScene => SceneIds.Menu;

    public enum Act { Formations, Teams, Upgrade, Back }

    /// <summary>
    /// Two names, Btn-03 and shopItem_3, share Act.Upgrade, so either opens the upgrade screen.
    /// </summary>
    protected override void DescribeButtons(ButtonTable table) => table
        .Add("shopItem_1", Act.Formations)
        .Add("shopItem_2", Act.Teams)
        .Add("Btn-03", Act.Upgrade)
        .Add("shopItem_3", Act.Upgrade)
        .Add("Btn-Back", Act.Back);

    protected override void OnScreenCreate()
    {
        // Copied once per screen creation; coins gained or spent afterwards do not change the
        // label.
        availableMoney = PlayerProfileManager.PlayerMoney;
        var label = playerMoney?.GetComponent<TextLabel>();
        if (label is not null) label.Text = Amounts.Grouped(availableMoney);
    }

    protected override IEnumerator? RunAction(Act action, SceneObject button) => action switch
    {
        Act.Formations => Go(button, SceneIds.ShopFormation, ActionWait),
        Act.Teams => Go(button, SceneIds.ShopTeam, ActionWait),
        Act.Upgrade => Go(button, SceneIds.UpgradeTeam, ActionWait),
        Act.Back => Go(button, SceneIds.Menu, BackWait),
        _ => null,
    };

    private IEnumerator Go(SceneObject button, string scene, float wait)
    {
        // Started as its own task, not yielded, so the animation runs during the wait below
        // instead of adding to it.
        StartTask(animateButton(button));
        playSfx(tapSfx);
        if (wait > 0f) yield return new WaitSeconds(wait);
        LoadScene(scene);
    }
}
