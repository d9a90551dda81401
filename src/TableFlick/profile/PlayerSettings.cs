using System.Globalization;
using TableFlick.Data;

namespace TableFlick.Profile;

/// <summary>
/// The player's own settings beside the sound switch: the effects and crowd volumes, and what the
/// game does when its window loses the focus. They live under
/// keys of their own, which the profile reset never writes, so starting the profile again keeps how
/// the game sounds.
/// </summary>
public static class PlayerSettings
{
    public const string StandardPaceText = "STANDARD", QuickPaceText = "QUICK";

    /// <summary>The stored pace; a value that is neither is logged once a run and plays standard.</summary>
    public static TurnPace StoredTurnPace
    {
        get
        {
            int v = Store.GetInt(StoreKeys.TurnPace, 0);
            if (v == 0 || v == 1) return (TurnPace)v;
            if (badLogged.Add(StoreKeys.TurnPace + v.ToString(CultureInfo.InvariantCulture)))
                Log.Info("Settings: stored " + StoreKeys.TurnPace + " " + v.ToString(CultureInfo.InvariantCulture) + " is not a pace; playing standard.");
            return TurnPace.Standard;
        }
    }

    /// <summary>Switches between the two paces and stores the new one.</summary>
    public static TurnPace StepTurnPace()
    {
        var next = StoredTurnPace == TurnPace.Quick ? TurnPace.Standard : TurnPace.Quick;
        Store.SetInt(StoreKeys.TurnPace, (int)next);
        return next;
    }

    public static string TurnPaceText(TurnPace pace) => pace == TurnPace.Quick ? QuickPaceText : StandardPaceText;

    public static bool PauseWhenAway => Store.GetInt(StoreKeys.PauseWhenAway, 1) != 0;
    public static bool MuteWhenAway => Store.GetInt(StoreKeys.MuteWhenAway, 0) == 1;

    /// <summary>Switches a flag setting and stores it; returns the new state.</summary>
    public static bool Toggle(string key)
    {
        bool on = key == StoreKeys.PauseWhenAway ? !PauseWhenAway : !MuteWhenAway;
        Store.SetInt(key, on ? 1 : 0);
        return on;
    }

    /// <summary>
    /// The window went away or came back: sound goes silent while away if the player wants that.
    /// Called by every screen each frame; it acts only on the frames the focus changes.
    /// </summary>
    public static void FollowWindowFocus()
    {
        if (Input.WindowFocusLost) AudioListener.Muted = MuteWhenAway;
        else if (Input.WindowFocusGained) AudioListener.Muted = false;
    }

    /// <summary>Volumes are whole percents, stepped by ten; a missing key is full volume.</summary>
    public const int VolumeStep = 10, VolumeMax = 100;

    private static readonly string[] volumeTexts = MakeVolumeTexts();
    // Each bad stored value is said once a run, not every time it is read.
    private static readonly HashSet<string> badLogged = new(StringComparer.Ordinal);

    public static void ResetStatics() => badLogged.Clear();

    public static int EffectsVolume => ReadVolume(StoreKeys.EffectsVolume);
    public static int CrowdVolume => ReadVolume(StoreKeys.CrowdVolume);

    /// <summary>The stored volume in 0 … 100; a value outside is logged once and read as the nearest end.</summary>
    public static int ReadVolume(string key)
    {
        int v = Store.GetInt(key, VolumeMax);
        if (v >= 0 && v <= VolumeMax) return v;
        if (badLogged.Add(key + v.ToString(CultureInfo.InvariantCulture)))
            Log.Info("Settings: stored " + key + " " + v.ToString(CultureInfo.InvariantCulture) + " is not a volume; using " + (v < 0 ? "0" : "100") + ".");
        return v < 0 ? 0 : VolumeMax;
    }

    /// <summary>
    /// Steps a volume by one step down (−1) or up (+1), stopping at silence and at full, stores it and
    /// applies it at once. Returns the new volume.
    /// </summary>
    public static int StepVolume(string key, int direction)
    {
        int v = ReadVolume(key);
        // Off the grid of steps (an old or hand-edited value): the first step lands on the grid.
        int onGrid = direction > 0 ? (v / VolumeStep + 1) * VolumeStep : (v + VolumeStep - 1) / VolumeStep * VolumeStep - VolumeStep;
        v = Math.Clamp(onGrid, 0, VolumeMax);
        Store.SetInt(key, v);
        ApplyVolumes();
        return v;
    }

    /// <summary>Hands the stored volumes to the sound: every sound of a group follows, those playing too.</summary>
    public static void ApplyVolumes()
    {
        AudioListener.SetGroupVolume(SoundGroup.Effects, EffectsVolume / (float)VolumeMax);
        AudioListener.SetGroupVolume(SoundGroup.Crowd, CrowdVolume / (float)VolumeMax);
    }

    /// <summary>"OFF" at 0, else the percent ("70%"); the strings are made once.</summary>
    public static string VolumeText(int volume) => volumeTexts[Math.Clamp(volume, 0, VolumeMax)];

    private static string[] MakeVolumeTexts()
    {
        var t = new string[VolumeMax + 1];
        t[0] = "OFF";
        for (int i = 1; i <= VolumeMax; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return t;
    }
}
