using TableFlick.Data;
using TableFlick.Profile;
using MatchResult = TableFlick.Profile.PlayerProfileManager.MatchResult;
using MatchType = TableFlick.Profile.PlayerProfileManager.MatchType;

namespace TableFlick.Online;

/// <summary>
/// What an online match books on this computer's profile beyond the end panel's own booking: the
/// fee at the start, and a loss for a match left without an end (the game closed or killed in
/// play, and not gone back to), settled once.
/// </summary>
public static class OnlineBook
{
    /// <summary>Set while an online match is in play and not yet booked.</summary>
    public const string KeyOpenMatch = StoreKeys.OnlineMatchOpen;
    /// <summary>The fee of an online match: that of a single match.</summary>
    public const int Fee = Fees.Match;

    /// <summary>The match begins: the fee is paid and the match is open until it is booked.</summary>
    public static void Opened()
    {
        using (Store.Batch())
        {
            if (PlayerProfileManager.subtractMoney(Fee)) Store.SetInt(StoreKeys.OnlineFeePaid, Fee);
            else Log.Info("Online: too few coins for the fee; the match is played all the same.");
            PlayerProfileManager.RestartMatch = false;
            Store.SetInt(KeyOpenMatch, 1);
        }
    }

    /// <summary>Back in a match the last run was killed in: its fee was paid then, and it stays open until it is booked.</summary>
    public static void Reopened()
    {
        PlayerProfileManager.RestartMatch = false;
        Store.SetInt(KeyOpenMatch, 1);
    }

    /// <summary>The match has been booked: nothing is owed any more, and there is no seat to go back to.</summary>
    public static void Closed()
    {
        using (Store.Batch())
        {
            Store.DeleteKey(KeyOpenMatch);
            Store.DeleteKey(StoreKeys.OnlineFeePaid);
            OnlineResume.Clear();
        }
    }

    /// <summary>A match server called the match off (it went down): nothing is booked and the fee it took comes back.</summary>
    public static void CalledOff()
    {
        int paid = Store.GetInt(StoreKeys.OnlineFeePaid, 0);
        PlayerProfileManager.refundMoney(Math.Clamp(paid, 0, Fee));
        Log.Info($"Online: the match was called off; nothing is booked and the fee of {paid} coins is back.");
        Closed();
    }

    /// <summary>The local player left a match before its end: a loss, as a single match books it.</summary>
    public static void BookLoss()
    {
        PlayerProfileManager.updateMatchStats(MatchResult.Lose, MatchType.Normal, 0);
        Closed();
    }

    /// <summary>A match left open by a game that did not close properly is a loss, booked once.</summary>
    public static void SettleOpenMatch()
    {
        if (Store.GetInt(KeyOpenMatch, 0) != 1) return;
        Log.Info("Online: the last online match was left without an end; it is booked as a loss.");
        BookLoss();
    }
}
