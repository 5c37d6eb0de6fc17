/*
 * Checks the daily reward from the clock reading to the panel in the menu. The first tests spawn a
 * DailyRewardComponent alone and run its coroutine through Check, with the time taken either from
 * a local value or from a loopback HTTP endpoint. The later ones open the whole menu and look at
 * the tiles, the claim button and the balance. Both kinds share two saved keys, the time of the
 * last grant and the day in the streak, which must be stored before the component or menu is
 * created. The last test covers the update notice shown in the same menu.
 */
using Overtake.Game.Services;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Http;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;
using Overtake.Tests.Shared;

namespace Overtake.Game.Tests.Services;

public sealed class DailyRewardTests : MenuFixture
{
    private const string TimeKey = "LastReceiveBonusTime";
    private const string DayKey = "DayInRow";
    /// <summary>
    /// An arbitrary base time in Unix seconds; the cases are written as offsets from it.
    /// </summary>
    private const int Last = 1_700_000_000;

    private static void Store(int time, int day)
    {
        Storage.SetInt(TimeKey, time);
        Storage.SetInt(DayKey, day);
    }

    /// <summary>
    /// The fields are filled inside the spawn callback, because the component decides from them
    /// whether to send a request.
    /// </summary>
    private DailyRewardComponent Reward(string? uri = null, bool local = false, int localTime = 0) => Spawn<DailyRewardComponent>(d =>
    {
        d.serverUri = uri ?? string.Empty;
        d.localLastReceiveBonusTimeKey = TimeKey;
        d.localDayInRowKey = DayKey;
        d.useLocalData = local;
        d.localTime = localTime;
    });

    /// <summary>Runs the check; null when it has not answered within the time given.</summary>
    private int? Check(DailyRewardComponent reward, double realSeconds = 10)
    {
        // Null means the coroutine has not called back. Otherwise the answer is the day due from 1
        // to 7, 0 when nothing is due, -1 for a network error or -2 for an HTTP error.
        int? answer = null;
        reward.StartCoroutine(reward.CheckDailyReward(d => answer = d));
        RunUntil(() => answer != null, realSeconds);
        return answer;
    }

    /// <summary>
    /// Gaps are in seconds, with 86400 to a day. From 86401 to 172799 the streak goes on, from
    /// 172800 it restarts at day 1, and 86400 or less, negative gaps included, grants nothing. The
    /// stored pair changes only when a day is granted.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, Last, 1, Last, 1)] // first visit: day 1, stored at once
    [InlineData(true, Last, 3, Last + 86400, 0, Last, 3)] // exactly a day: already granted, nothing stored
    [InlineData(true, Last, 3, Last + 86401, 4, Last + 86401, 4)] // one second more: the streak goes on
    [InlineData(true, Last, 7, Last + 100000, 1, Last + 100000, 1)] // after day 7 the streak restarts
    [InlineData(true, Last, 3, Last + 172799, 4, Last + 172799, 4)] // just under two days: still a streak
    [InlineData(true, Last, 3, Last + 172800, 1, Last + 172800, 1)] // exactly two days: broken, day 1
    [InlineData(true, Last, 5, Last + 172801, 1, Last + 172801, 1)] // more than two days: broken
    [InlineData(true, Last, 2, Last - 5000, 0, Last, 2)] // a clock that went backwards
    public void TheDueDayFollowsTheTimeSinceTheLastGrantedDay(bool stored, int time, int day, int now, int due, int storedTime, int storedDay)
    {
        // With nothing saved, the component must treat the visit as the first one.
        if (stored)
        {
            Store(time, day);
        }

        DailyRewardComponent reward = Reward(local: true, localTime: now);
        Assert.Equal(due, Check(reward));
        Assert.Equal(storedTime, Storage.GetInt(TimeKey));
        Assert.Equal(storedDay, Storage.GetInt(DayKey));
    }

    [Fact]
    public void LocalDataMakesNoRequest()
    {
        Store(Last, 2);
        DailyRewardComponent reward = Reward("http://127.0.0.1:9/", local: true, localTime: Last + 90000);
        // Local data counts as loaded straight after spawning, before the coroutine runs.
        Assert.True(reward.isLoaded && reward.isCompleteLoaded);
        Assert.Equal(0, Engine.Service<HttpService>().OpenCount);
        Assert.Equal(3, Check(reward));
        Assert.False(Logs.Contains("Network Error"));
    }

    [Fact]
    public void TheTimeComesFromTheEndpoint()
    {
        // The gap is 86500 s, just over a day, so a stored day 6 leads to day 7.
        using var endpoint = new LoopbackEndpoint(() => (200, LoopbackEndpoint.UnixTimeJson(Last + 86500)));
        Store(Last, 6);
        DailyRewardComponent reward = Reward(endpoint.Url);
        Assert.Equal(7, Check(reward));
        Assert.Equal(Last + 86500, reward.serverTime);
        Assert.Equal(1, endpoint.Requests);
    }

    [Fact]
    public void AReplyWithoutUnixtimeReadsAsZero()
    {
        using var endpoint = new LoopbackEndpoint(() => (200, "{\"datetime\":\"2027-01-01T00:00:00\"}"));
        DailyRewardComponent reward = Reward(endpoint.Url);
        Assert.Equal(1, Check(reward));
        // The default of -1 tells a stored zero apart from a missing key: the missing field is
        // read as time 0 and that time is saved with day 1.
        Assert.Equal(0, Storage.GetInt(TimeKey, -1));
    }

    [Fact]
    public void ANetworkErrorAnswersMinusOneAndStoresNothing()
    {
        // Nothing listens on the free port, so the connection itself fails.
        DailyRewardComponent reward = Reward($"http://127.0.0.1:{LoopbackEndpoint.FreePort()}/time");
        Assert.Equal(-1, Check(reward));
        Assert.True(reward.isNetworkError);
        Assert.True(Logs.Contains("{GameLog} => [DailyRewardComponent] - (<color=yellow>Network Error</color>) -> "));
        Assert.False(Storage.HasKey(TimeKey) || Storage.HasKey(DayKey));
    }

    [Fact]
    public void AnHttpErrorAnswersMinusTwoWhateverTheReplyHolds()
    {
        // The body holds a valid time on purpose: the 500 status must win and the time must not be
        // used.
        using var endpoint = new LoopbackEndpoint(() => (500, LoopbackEndpoint.UnixTimeJson(Last)));
        DailyRewardComponent reward = Reward(endpoint.Url);
        Assert.Equal(-2, Check(reward));
        Assert.True(reward.isHttpError);
        Assert.True(Logs.Contains("{GameLog} => [DailyRewardComponent] - (<color=yellow>Http Error</color>) -> HTTP/1.1 500"));
        Assert.False(Storage.HasKey(TimeKey) || Storage.HasKey(DayKey));
    }

    [Fact]
    public void AnUnreadableReplyKeepsTheCheckWaiting()
    {
        using var endpoint = new LoopbackEndpoint(() => (200, "<html>maintenance</html>"));
        DailyRewardComponent reward = Reward(endpoint.Url);
        // The request is answered but the body cannot be parsed, so the component never reports
        // itself loaded and the coroutine keeps waiting. The limit is in real seconds because the
        // reply comes over a real socket.
        Assert.Null(Check(reward, realSeconds: 1.5));
        Assert.Equal(1, endpoint.Requests);
        Assert.False(reward.isLoaded);
        // Five more seconds of game time must not end the wait either.
        Host.Seconds(5f);
        Assert.False(reward.isLoaded);
        Assert.False(Storage.HasKey(TimeKey));
    }

    [Fact]
    public void AFirstMenuVisitOffersDayOneAndTheClaimPaysOnce()
    {
        using var endpoint = new LoopbackEndpoint(() => (200, LoopbackEndpoint.UnixTimeJson(Last)));
        AppConfig.Set(ConfigKeys.ServerUri, endpoint.Url);
        OpenMenuWithServices();
        GameObject panel = Glue.panelReawards!;
        Assert.True(RunUntil(() => panel.ActiveSelf));
        Assert.True(Logs.Contains("Day In Row -> 1"));
        Assert.Equal(Game.Services.Game.Today, Glue.backGround[0].Color);
        Assert.All(Glue.backGround.Skip(1), t => Assert.Equal(Overtake.Game.Scenes.Menu.MenuMonetisation.TileColor, t.Color));
        // The day is saved by the check, before the claim button is pressed, so the streak
        // advances even if the player does not claim.
        Assert.Equal(Last, Storage.GetInt(TimeKey));

        int before = Balance;
        Glue.clam!.Press();
        Assert.Equal(before + 2000, Balance);
        Assert.False(panel.ActiveSelf);
        // The claim is spent by the first press; pressing the button of the closed panel adds
        // nothing to the 2000 of day 1.
        Glue.clam.Press();
        Assert.Equal(before + 2000, Balance);
    }

    [Fact]
    public void TheNextDayColoursEarlierDaysAndOffersToday()
    {
        using var endpoint = new LoopbackEndpoint(() => (200, LoopbackEndpoint.UnixTimeJson(Last + 90000)));
        AppConfig.Set(ConfigKeys.ServerUri, endpoint.Url);
        // Day 3 was granted 90000 s before the endpoint's time, so day 4 is due: tiles 0 to 2 are
        // claimed, tile 3 is today and the rest keep their plain colour. Day 4 pays 10000.
        Store(Last, 3);
        OpenMenuWithServices();
        Assert.True(RunUntil(() => Glue.panelReawards!.ActiveSelf));
        Image[] tiles = Glue.backGround;
        Assert.Equal(7, tiles.Length);
        Assert.All(tiles.Take(3), t => Assert.Equal(Game.Services.Game.Claimed, t.Color));
        Assert.Equal(Game.Services.Game.Today, tiles[3].Color);
        Assert.All(tiles.Skip(4), t => Assert.Equal(Overtake.Game.Scenes.Menu.MenuMonetisation.TileColor, t.Color));

        int before = Balance;
        Glue.clam!.Press();
        Assert.Equal(before + 10000, Balance);
    }

    /// <summary>
    /// The first value doubles as a selector. 100 is a real gap of 100 s, too short for a new day;
    /// -1 points the game at a port where nobody listens; -2 makes the endpoint answer 500.
    /// </summary>
    [Theory]
    [InlineData(100, "Reward Earned Today")]
    [InlineData(-1, "Not Internet Connection")]
    [InlineData(-2, "Http Error!")]
    public void NoPanelWhenNoDayIsDue(int sinceLast, string line)
    {
        using var endpoint = new LoopbackEndpoint(() => (sinceLast == -2 ? 500 : 200, LoopbackEndpoint.UnixTimeJson(Last + sinceLast)));
        AppConfig.Set(ConfigKeys.ServerUri, sinceLast == -1 ? $"http://127.0.0.1:{LoopbackEndpoint.FreePort()}/" : endpoint.Url);
        Store(Last, 4);
        OpenMenuWithServices();
        Assert.True(RunUntil(() => Logs.Contains(line)));
        // The log line may come before the panel would open, so a few more steps are run before
        // checking that it stayed closed.
        Step(20);
        Assert.False(Glue.panelReawards!.ActiveSelf);
        Assert.Equal(Last, Storage.GetInt(TimeKey));

        // The stored streak still colours its days.
        Assert.All(Glue.backGround.Take(4), t => Assert.Equal(Game.Services.Game.Claimed, t.Color));
    }

    [Fact]
    public void TheUpdateNoticeShowsOncePerVersion()
    {
        OpenMenuWithServices();
        Assert.True(Glue.updatePanel!.ActiveSelf);
        // The notice is remembered under a key that contains the app version, which is why a new
        // version shows it again.
        Assert.Equal(1, Storage.GetInt("update_" + Platform.Device.AppInfo.Version));
        Named("UpdatePanel/Card/Close").Press();
        Assert.False(Glue.updatePanel.ActiveSelf);

        // The menu is left and opened anew, so the second visit can only know of the notice from
        // storage.
        LeaveMenu();
        OpenMenuWithServices();
        Assert.False(Glue.updatePanel!.ActiveSelf);

        // Step: another version was noted before, this one not yet.
        Storage.DeleteKey("update_" + Platform.Device.AppInfo.Version);
        Storage.SetInt("update_0.9", 1);
        LeaveMenu();
        OpenMenuWithServices();
        Assert.True(Glue.updatePanel!.ActiveSelf);
    }
}
