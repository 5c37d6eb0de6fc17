using Overtake.Platform.Core;
using Overtake.Platform.Device;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Services;

/// <summary>The menu's glue: the update notice once per version, and the daily reward panel when a day is due.</summary>
public sealed class Game : Behaviour
{
    public const string UpdateKeyPrefix = "update_";
    public const string DayInRowKey = ServiceKeys.DayInRow;

    public static readonly Color Claimed = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Today = new(0f, 1f, 0f, 1f);

    public DailyRewardComponent? dailyReward;

    /// <summary>The reward panel, shown when a day is due.</summary>
    public GameObject? panelReawards;

    /// <summary>The seven day tiles, day 1 first.</summary>
    public Image[] backGround = Array.Empty<Image>();

    /// <summary>The reward panel's claim button.</summary>
    public Button? clam;

    public GameObject? updatePanel;

    protected override void Start()
    {
        string key = UpdateKeyPrefix + AppInfo.Version;
        if (!Storage.HasKey(key))
        {
            updatePanel?.SetActive(true);
            Storage.SetInt(key, 1);
            Storage.Save();
        }

        if (dailyReward != null)
        {
            StartCoroutine(dailyReward.CheckDailyReward(OnDailyReward));
        }
    }

    private void OnDailyReward(int day)
    {
        if (Storage.HasKey(DayInRowKey))
        {
            // Read again for every tile: with today's day stored, every day up to today is coloured.
            for (int i = 0; i < Storage.GetInt(DayInRowKey) && i < backGround.Length; i++)
            {
                backGround[i].Color = Claimed;
            }
        }

        switch (day)
        {
            case -1:
                Log.Info("Not Internet Connection");
                break;
            case -2:
                Log.Info("Http Error!");
                break;
            case 0:
                Log.Info("Reward Earned Today");
                break;
        }

        if (day <= 0)
        {
            return;
        }

        panelReawards?.SetActive(true);
        Log.Info("Day In Row -> " + day);
        if (day - 1 < backGround.Length)
        {
            backGround[day - 1].Color = Today;
        }

        clam?.OnClick.AddListener(() => ADS_menu.instance?.ClampReward(day));
    }
}
