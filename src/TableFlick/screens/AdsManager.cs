using System.Collections;

namespace TableFlick.Screens;

/// <summary>
/// The start-up advert: a few seconds after its scene starts, shows the video placement once per
/// run of the program, if the advert service has it ready. Nothing in the game depends on whether
/// it was shown or watched.
/// </summary>
public class AdsManager : Component
{
    /// <summary>True at program start; false once an advert has been shown.</summary>
    public static bool runonce = true;
    /// <summary>Asks the service for test adverts; set with the scene.</summary>
    public bool testMode;
    /// <summary>The game's identifier at the advert service (seven decimal digits); set with the scene.</summary>
    public string storeId = "";
    /// <summary>The placement shown.</summary>
    public string videoAd = "video";

    /// <summary>A new run has shown no advert yet.</summary>
    public static void ResetStatics() => runonce = true;

    /// <summary>Seconds of game time from the scene's start to the attempt.</summary>
    public const float ShowDelay = 3f;

    protected override void OnSceneStart() => StartTask(startUp());

    // Ends with the scene: a scene left before the wait is over makes no attempt.
    private IEnumerator startUp()
    {
        Adverts.Service.Initialize(storeId, testMode);
        yield return new WaitSeconds(ShowDelay);
        showAd();
    }

    /// <summary>
    /// Shows the advert if the placement is ready and none has been shown in this run. There is no
    /// retry: an advert not ready now waits for the next start of a scene that carries one of these.
    /// </summary>
    public void showAd()
    {
        var service = Adverts.Service;
        if (!runonce) return;
        service.PrepareNow(videoAd);
        if (!service.IsReady(videoAd)) return;
        var content = service.GetPlacementContent(videoAd);
        if (content is null || !service.IsShowableAdvert(content)) return;
        service.Show(content, new ShowOptions());
        runonce = false;
    }
}
