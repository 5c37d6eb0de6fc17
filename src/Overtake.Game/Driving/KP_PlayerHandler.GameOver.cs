using System.Collections;
using System.Globalization;
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Game.Traffic;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Http;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Platform.Tween;
using Overtake.Platform.UI;

namespace Overtake.Game.Driving;

/// <summary>Damage from traffic, the end of the run with its payout and statistics, the restart, and the two start-up checks.</summary>
public partial class KP_PlayerHandler
{
    public const float GameOverDamage = 100f;
    public const float CountUpSeconds = 3f;
    public const int InternetCheckTimeout = 5;
    public const float GroundRayLength = 30f;

    /// <summary>Hits on traffic add damage; a heavy hit also breaks the overtake combo for a while.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (damage >= GameOverDamage)
        {
            return;
        }

        // Contacts reach the disabled handler of other players' copies too.
        GameManager? manager = Alive(GameManager.Instance) ? GameManager.Instance : null;
        if (manager == null || !manager.trafficCarsLayer.LayerInMask(collision.GameObject.Layer) || !Enabled)
        {
            return;
        }

        float strength = collision.Impulse.Length() / 500f;
        int density = NewTrafficManager.instance?.carDensity ?? -1;
        damage += strength * (density == 0 ? 1.25f : 0.9f);
        UI_Game? hud = UI_Game.instance;
        if (strength > manager.scoreConfig._minimumCollisionForGameOver)
        {
            comboOvertaking = 0;
            comboOvertakingTime = 10f;
            crashNoComboTimer = 1f;
            if (hud != null)
            {
                ScoreUI panel = hud.overtakingPanel;
                panel.alpha.FadeTo(0f, 0.5f);
                panel.goUI.PunchPosition(new Vector3(20f, 20f, 0f), 0.5f, 10, 1f);
                panel.goUI.TweenSize(new Vector2(100f, hud.heightScore), 0.5f);
            }
        }

        if (hud != null)
        {
            hud.hp_car.FillAmount = damage / 100f;
            hud.hp_car.Color = new Color(1f, 1f - (damage / 100f), 0f, 1f);
        }

        // The car that was hit is not an overtake.
        currentTrafficCarNameLeft = null;
        currentTrafficCarNameRight = null;
        if (damage >= GameOverDamage)
        {
            GameOver();
        }
    }

    /// <summary>The five whole values of a run: distance, overtake, high-speed and combo points, and the RunTotal.</summary>
    public static int[] RunResult(float[] scores)
    {
        float sc0 = scores[0];
        float sc1 = scores[1];
        float sc2 = scores[2];
        float sc3 = scores[3];
        return new[]
        {
            (int)MathF.Floor(sc0),
            (int)MathF.Floor(sc1),
            (int)MathF.Floor(sc2),
            (int)MathF.Floor(sc3 - sc0 - sc1 - sc2),
            (int)MathF.Floor(sc3),
        };
    }

    /// <summary>Distance added to the statistics: kilometres to 2 decimals, ties to even.</summary>
    public static float StatsDistance(float km) => (float)Math.Round((double)km, 2, MidpointRounding.ToEven);

    public void GameOver()
    {
        crashed = true;
        if (CarController is { } car)
        {
            car.canControl = false;
            car.SetEngineRunning(false);
        }

        if (Rigid != null)
        {
            Rigid.Drag = 1f;
        }

        int[] result = RunResult(scoresCategory);
        int runTotal = result[4];
        StartCoroutine(UpdateScoresOverTime(result));
        StartCoroutine(waitGameOver());

        if (UI_Game.instance is { } hud)
        {
            GameOverPanel panel = hud.gameOver;
            panel.panelGroup.Alpha = 0f;
            panel.panelGroup.GameObject.SetActive(true);
            panel.notInternet?.SetActive(!interent);
        }

        // The payout and the run's statistics reach the file in one save.
        using IDisposable batch = Storage.Batch();
        if (interent)
        {
            MoneySystem.instance?.AddMoney(runTotal);
        }
        else
        {
            Log.Info("noInternet Money " + (runTotal / 3));
            MoneySystem.instance?.AddMoney(runTotal / 3);
        }

        if (AdsManager.instance != null)
        {
            AdsManager.instance.readyDoubleMoney = runTotal;
        }

        if (pillow != null)
        {
            pillow.SetActive(true);
            pillow.Transform.TweenScale(Templates.PillowTemplate.InflatedScale, 0.5f);
        }

        if (GameStats.instance is { } stats)
        {
            float km = StatsDistance(distance);
            stats.SetStats(StatsCategory.distance, km, true);
            stats.SetStatsForCar(StatsCategory.distance, carName, km, true);
            stats.SetStats(StatsCategory.bestScore, Math.Max(stats.GetStats(StatsCategory.bestScore), runTotal), false);
            stats.SetStats(StatsCategory.overtake, sumOvertaking, true);
        }

        if (networkView != null && networkView.IsMine && NetworkClient.IsConnected)
        {
            networkView.RPC(nameof(CrashPlayer), RpcTarget.Others, NetworkClient.NickName);
        }
    }

    /// <summary>Remote call from a player of the room whose run ended.</summary>
    public void CrashPlayer(string namePlayer) =>
        UI_Game.instance?.ShowMessage("<color=#FFBB00>" + namePlayer + "</color> - " + ScriptLocalization.crashed);

    /// <summary>Puts the car back at a spawn point and starts a fresh run; the internet check's result stays.</summary>
    public void RestartGame(bool ads, int spawnPointIndex)
    {
        MultiplayerGameManager manager = MultiplayerGameManager.instance
            ?? throw new InvalidOperationException("a run restarts only in a scene with a game-scene manager");
        if (spawnPointIndex != -1)
        {
            manager.spawnPoint = spawnPointIndex;
        }

        crashed = false;
        score = 0f;
        damage = 0f;
        highSpeedCombo = 0;
        sumOvertaking = 0;
        highSpeedTotal = 0f;

        // The time since the last overtake starts again, so the new run does not open at the x0.2 penalty.
        comboOvertakingTime = 0f;
        Array.Clear(scoresCategory);

        Transform[] points = manager.spawns[manager.spawnPoint].spawnPoints;
        int index = NetworkClient.IsConnected ? MultiplayerGameManager.SpawnIndex(NetworkClient.LocalActorNumber, points.Length) : 0;
        Transform point = points[index];
        if (Rigid is { } body)
        {
            body.Drag = 0f;
            body.Position = point.Position;
            body.Rotation = point.Rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            Transform.SetPositionAndRotation(point.Position, point.Rotation);
        }

        if (CarController is { } car)
        {
            car.canControl = true;
            car.SetEngineRunning(true);
        }

        // The game-scene manager may restart in a scene whose HUD has only its buttons.
        if (UI_Game.instance is { } hud)
        {
            if (hud.hp_car != null)
            {
                hud.hp_car.FillAmount = 0f;
            }

            if (hud.gameOver.panelGroup != null)
            {
                hud.gameOver.panelGroup.Alpha = 0f;
                hud.gameOver.panelGroup.GameObject.SetActive(false);
            }
        }

        if (pillow != null)
        {
            pillow.SetActive(false);
            pillow.Transform.LocalScale = Vector3.Zero;
        }

        previousPosition = point.Position;
        distance = 0f;
        if (ads)
        {
            AdsManager.instance?.ShowInterstitional();
        }

        StartCoroutine(CheckGrounds());
    }

    public void SetInternetStatus(bool status)
    {
        interent = status;
        Log.Info("Internet " + status);
    }

    /// <summary>Writes five values and the measured distance, overtakes and high-speed time into the game-over panel.</summary>
    public void UpdateTextFields(int[] currentScores)
    {
        if (UI_Game.instance is not { } hud)
        {
            return;
        }

        CultureInfo c = CultureInfo.CurrentCulture;
        GameOverPanel panel = hud.gameOver;
        panel.distance.firstText.Text = currentScores[0].ToString(c);
        panel.distance.secondText.Text = ScriptLocalization.distance + " - <color=#E1FBFF>" + distance.ToString("F1", c) + " km";
        panel.overtaking.firstText.Text = currentScores[1].ToString(c);
        panel.overtaking.secondText.Text = ScriptLocalization.overtacking + " -  <color=#E1FBFF>" + sumOvertaking.ToString(c);
        panel.highspeed.firstText.Text = currentScores[2].ToString(c);
        panel.highspeed.secondText.Text = ScriptLocalization.highSpeed + " -  <color=#E1FBFF>" + highSpeedTotal.ToString("F1", c) + " s";
        panel.sumCombo.firstText.Text = currentScores[3].ToString(c);
        panel.sumCombo.secondText.Text = ScriptLocalization.sumCombo;
        int total = currentScores[4];
        panel.sumMoney.Text = total.ToString(c);
        panel.sumMoneyX.Text = "<color=#FFDD00>X3</color> > " + (total * 3f).ToString(c);
        if (!interent)
        {
            panel.sumMoney.Text = "<s>" + total.ToString(c) + "</s> <color=red>" + (total / 3).ToString(c) + "</color>";
        }
    }

    /// <summary>The airbag shakes, then the panel fades in; it is fully shown 3 s after the end.</summary>
    public IEnumerator waitGameOver()
    {
        yield return new WaitForSeconds(0.5f);
        if (pillow != null)
        {
            pillow.Transform.ShakeScale(1.5f, 5f, 1, 90f, true);
        }

        yield return new WaitForSeconds(1f);
        if (UI_Game.instance is { } hud)
        {
            hud.gameOver.panelGroup.FadeTo(1f, 1.5f);
        }
    }

    /// <summary>Counts the five values up from zero over 3 s; the panel's buttons work from its end.</summary>
    public IEnumerator UpdateScoresOverTime(int[] finalScores)
    {
        float elapsed = 0f;
        int[] shown = new int[5];
        while (true)
        {
            if (elapsed >= CountUpSeconds)
            {
                UpdateTextFields(finalScores);
                if (UI_Game.instance is { } hud)
                {
                    hud.gameOver.panelGroup.Interactable = true;
                }

                yield break;
            }

            elapsed += Time.DeltaTime;
            float t = Math.Min(elapsed / CountUpSeconds, 1f);
            for (int i = 0; i < shown.Length; i++)
            {
                shown[i] = (int)MathF.Floor(t * finalScores[i]);
            }

            UpdateTextFields(shown);
            yield return null;
        }
    }

    /// <summary>A HEAD request to the configured address; true when it answers in time with success.</summary>
    public IEnumerator CheckInternetConnection(Action<bool> callback)
    {
        WebRequest request = WebRequest.Head(AppConfig.GetString(ConfigKeys.InternetCheckUrl));
        try
        {
            request.Timeout = InternetCheckTimeout;
            yield return request.Send();
            callback(request.Result == WebRequestResult.Success);
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>Holds the car still until there is ground below it.</summary>
    public IEnumerator CheckGrounds()
    {
        Rigidbody? body = Rigid;
        if (body == null)
        {
            yield break;
        }

        body.IsKinematic = true;
        while (true)
        {
            // The car's own colliders are skipped: the ray starts inside them.
            if (Physics.Raycast(Transform.Position, -Vector3.UnitY, out _, GroundRayLength, Physics.DefaultRaycastLayers, body))
            {
                Log.Info("Find Grounds");
                body.IsKinematic = false;
                yield break;
            }

            Log.Info("NoGrounds");
            yield return new WaitForSeconds(0.5f);
        }
    }
}
