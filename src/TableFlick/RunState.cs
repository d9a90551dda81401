using System.Runtime.CompilerServices;
using TableFlick.Data;
using TableFlick.Gui;
using TableFlick.Match;
using TableFlick.Online;
using TableFlick.Profile;
using TableFlick.Screens;
using TableFlick.Units;

namespace TableFlick;

/// <summary>
/// The game's run-wide static state (the match record, the profile's copies, the tables, the unit
/// flags, the ladder's stage, the shop's pending page), put back to how a run starts. Every host start
/// runs it after the platform's own reset, so a run never sees what an earlier host in the same
/// process left behind; within a run the statics live on from scene to scene as the rules expect.
/// Generated art and sound are caches of fixed recipes and stay.
/// </summary>
public static class RunState
{
    // Installed when the game's code is first touched, so even a host made before any game type is
    // used (a bare test host) and the desktop game get the same reset.
    [ModuleInitializer]
    internal static void Install() => Platform.ResetGameState = Reset;

    public static void Reset()
    {
        GlobalGameManager.ResetStatics();
        PenaltyController.ResetStatics();
        PlayerProfileManager.ResetStatics();
        TeamsManager.ResetStatics();
        FormationManager.ResetStatics();
        PlayerAI.ResetStatics();
        OpponentAI.ResetStatics();
        playerController.ResetStatics();
        BallManager.ResetStatics();
        TournamentManager.ResetStatics();
        ShopController.ResetStatics();
        TeamUpgradeController.ResetStatics();
        BackgroundManager.ResetStatics();
        AdsManager.ResetStatics();
        PlayerSettings.ResetStatics();
        PauseManager.ResetStatics();
        OnlineMatch.ResetStatics();
        OnlineResume.ResetStatics();
        Farewell.Stop();
        ScreenController.ForgetWhereScreensWereLeft();
    }
}
