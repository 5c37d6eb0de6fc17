using System.Collections;
using Overtake.Platform.Core;
using Overtake.Platform.Http;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Services;

/// <summary>
/// Works out which day of the seven-day streak is due, counted against the time endpoint's clock rather than
/// the device's. A granted day is stored as soon as it is worked out, when the menu opens.
/// </summary>
public sealed class DailyRewardComponent : Behaviour
{
    public const int DaySeconds = 86400;
    public const int StreakDays = 7;
    public const float PollSeconds = 0.25f;

    public int serverTime;
    public int lastReceiveBonusTime;
    public int dayInRow;
    public bool isNetworkError;
    public bool isHttpError;
    public bool isLoaded;
    public bool isCompleteLoaded;
    public bool isLocalDataFounded;

    /// <summary>Address of the time endpoint: a GET answering a JSON object with the int member unixtime.</summary>
    public string serverUri = string.Empty;
    public string localLastReceiveBonusTimeKey = ServiceKeys.LastReceiveBonusTime;
    public string localDayInRowKey = ServiceKeys.DayInRow;

    /// <summary>Skip the request and count with <see cref="localTime"/>.</summary>
    public bool useLocalData;
    public int localTime;

    protected override void Awake()
    {
        LoadLocalData();
        if (useLocalData)
        {
            serverTime = localTime;
            isLoaded = true;
            isCompleteLoaded = true;
            return;
        }

        StartCoroutine(SendRequest());
    }

    /// <summary>Waits until the time is known, then answers once: -1 network error, -2 HTTP error, else the due day (0 or 1..7).</summary>
    public IEnumerator CheckDailyReward(Action<int> callback)
    {
        while (!isLoaded)
        {
            yield return new WaitForSeconds(PollSeconds);
        }

        if (isNetworkError)
        {
            callback(-1);
        }
        else if (isHttpError)
        {
            callback(-2);
        }
        else
        {
            CalculateDay();
            callback(dayInRow);
        }
    }

    public IEnumerator SendRequest()
    {
        using WebRequest request = WebRequest.Get(serverUri);
        yield return request.Send();
        if (request.Result == WebRequestResult.ConnectionError)
        {
            isNetworkError = true;
            isLoaded = true;
            Log.Info("{GameLog} => [DailyRewardComponent] - (<color=yellow>Network Error</color>) -> " + request.Error);
            yield break;
        }

        if (request.Result == WebRequestResult.ProtocolError)
        {
            isHttpError = true;
            isLoaded = true;
            Log.Info("{GameLog} => [DailyRewardComponent] - (<color=yellow>Http Error</color>) -> " + request.Error);
            yield break;
        }

        // An unreadable reply leaves the time unknown: the check keeps waiting for the rest of this visit.
        if (!JsonRecord.TryFromJson(request.Text, out ServerTimeResponse? reply) || reply == null)
        {
            Log.Error("[DailyRewardComponent] the time endpoint's reply is not a JSON object with an int unixtime: " + Shorten(request.Text));
            yield break;
        }

        serverTime = reply.unixtime;
        isLoaded = true;
        isCompleteLoaded = true;
    }

    /// <summary>Sets <see cref="dayInRow"/> from the time since the last granted day, and stores a newly granted day.</summary>
    public void CalculateDay()
    {
        if (!isLocalDataFounded)
        {
            dayInRow = 1;
            SetLastReceiveBonusTime();
            return;
        }

        int diff = unchecked(serverTime - lastReceiveBonusTime);

        // A clock that went backwards lands here too.
        if (diff <= DaySeconds)
        {
            dayInRow = 0;
            return;
        }

        // Exactly two days counts as a broken streak: the streak goes on only while the gap is below it.
        if (diff < 2 * DaySeconds)
        {
            dayInRow = dayInRow >= StreakDays ? 1 : dayInRow + 1;
        }
        else
        {
            dayInRow = 1;
        }

        SetLastReceiveBonusTime();
    }

    public void LoadLocalData()
    {
        if (Storage.HasKey(localLastReceiveBonusTimeKey) && Storage.HasKey(localDayInRowKey))
        {
            lastReceiveBonusTime = Storage.GetInt(localLastReceiveBonusTimeKey);
            dayInRow = Storage.GetInt(localDayInRowKey);
            isLocalDataFounded = true;
        }
    }

    public void SetLastReceiveBonusTime()
    {
        lastReceiveBonusTime = serverTime;
        Storage.SetInt(localLastReceiveBonusTimeKey, serverTime);
        Storage.SetInt(localDayInRowKey, dayInRow);
    }

    private static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "…";
}
