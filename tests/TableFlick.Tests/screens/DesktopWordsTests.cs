using System.Text.RegularExpressions;
using static TableFlick.Tests.ScreenHarness;

namespace TableFlick.Tests;

/// <summary>The words every screen shows are a desktop game's: the player clicks, nobody taps a glass.</summary>
public partial class DesktopWordsTests
{
    [GeneratedRegex(@"\b(tap|taps|tapped|tapping|touch)\b", RegexOptions.IgnoreCase)]
    private static partial Regex TouchWord();

    [Theory]
    [InlineData(SceneIds.Menu)]
    [InlineData(SceneIds.Config)]
    [InlineData(SceneIds.Game)]
    [InlineData(SceneIds.Tournament)]
    [InlineData(SceneIds.ShopTeam)]
    [InlineData(SceneIds.ShopFormation)]
    [InlineData(SceneIds.UpgradeTeam)]
    [InlineData(SceneIds.BuyCoinPack)]
    public void NoLabelOnTheScreenAsksForATap(string scene)
    {
        using var host = OpenMenu();
        if (scene != SceneIds.Menu)
        {
            host.Load(scene);
            host.Step(2);
        }
        // Hidden panels and alerts too: their words show the moment they open.
        var said = host.Scene.Objects
            .Select(o => o.GetComponent<TextLabel>()?.Text)
            .Where(t => t is not null && TouchWord().IsMatch(t))
            .ToList();
        Assert.Empty(said);
    }
}
