using System.Collections;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Net;

namespace Overtake.Game.Multiplayer;

/// <summary>
/// Carries the master's traffic to the other devices: after each placement pass the master sends where every
/// pool car is and whether it is on the road ("UpdateBotData", stamped with the network clock); receivers
/// switch cars on and off, move far-off cars at once and let near ones close the gap themselves.
/// </summary>
public sealed class TrafficSyncManager : NetworkCallbacks
{
    public const string RpcName = "UpdateBotData";

    /// <summary>Beyond this gap a car jumps to the master's place instead of closing in.</summary>
    public const float JumpGap = 10f;

    public static TrafficSyncManager? instance;

    public TrafficMP_manager? trafficManager;

    protected override void Awake() => instance = this;

    protected override void Start() => trafficManager = TrafficMP_manager.instance;

    protected override void OnDestroy()
    {
        ForgetInstance(ref instance);
    }

    public IEnumerator SendBotsInfo()
    {
        yield return new WaitForSeconds(0.05f);
        SendBotData();
    }

    public void SendBotData()
    {
        if (trafficManager == null || !NetworkClient.IsConnected)
        {
            return;
        }

        List<BotAI> pool = trafficManager.bots;
        var distances = new float[pool.Count];
        var active = new bool[pool.Count];
        for (int i = 0; i < pool.Count; i++)
        {
            distances[i] = pool[i].completedDistance;
            active[i] = pool[i].GameObject.ActiveSelf;
        }

        GetComponent<NetworkView>()?.RPC(RpcName, RpcTarget.Others, distances, active, NetworkClient.Time);
    }

    /// <summary>
    /// Makes the local pool match the master's. Entries beyond the shorter of the two lengths are left alone:
    /// every device builds an equal pool, so a different length means another version's pool.
    /// </summary>
    public void UpdateBotData(float[] completedDistances, bool[] active, double timestamp, NetworkMessageInfo info = default)
    {
        if (trafficManager == null)
        {
            return;
        }

        // Only the room's master places traffic: a call relayed from any other player is ignored.
        if (info.View != null && info.Sender is not { IsMasterClient: true })
        {
            Log.Warning($"traffic data from player {info.Sender?.ActorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}, who is not the room's master: ignored");
            return;
        }

        float lag = (float)(NetworkClient.Time - timestamp);
        List<BotAI> pool = trafficManager.bots;
        int count = Math.Min(pool.Count, Math.Min(completedDistances.Length, active.Length));
        for (int i = 0; i < count; i++)
        {
            BotAI bot = pool[i];
            GameObject car = bot.GameObject;
            if (!active[i])
            {
                bot.isUpdating = false;
                car.SetActive(false);
            }
            else if (!car.ActiveSelf)
            {
                bot.completedDistance = completedDistances[i] + (bot.speed * lag);
                bot.isUpdating = false;
                car.SetActive(true);
            }
            else if (MathF.Abs(bot.completedDistance - completedDistances[i]) > JumpGap)
            {
                bot.isUpdating = false;
                bot.completedDistance = completedDistances[i] + (bot.speed * lag);
            }
            else
            {
                bot.targetCompletedDistance = completedDistances[i] + (bot.speed * lag);
                bot.isUpdating = true;
            }
        }
    }

    public override void OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        base.OnMasterClientSwitched(newMaster);
        if (trafficManager == null)
        {
            return;
        }

        foreach (BotAI bot in trafficManager.bots)
        {
            bot.GameObject.SetActive(false);
            bot.targetCompletedDistance = 0f;
            bot.completedDistance = 0f;
        }
    }
}
