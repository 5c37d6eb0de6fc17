using Orleans;
using Orleans.Runtime;
using Overtake.Cluster.Grains;
using Overtake.Rooms.Server;

namespace Overtake.Cluster;

/// <summary>
/// A room server's view of its region, kept by the directory grains: names are claimed from their grains;
/// the server's room changes are gathered and published with one sync call a round, which also renews the
/// server's lease and brings the other servers' changes for the lobby and random joins. A name is given back
/// only after the directory has heard that its room is gone, so a removal that arrives late never takes a
/// room another server has made since.
/// </summary>
public sealed class RegionDirectory : IRoomDirectory, IDisposable
{
    /// <summary>The key of the region's directory grain: one region per cluster.</summary>
    public const string Key = "region";

    private readonly IGrainFactory grains;
    private readonly object gate = new();
    private readonly Dictionary<string, RoomEntry> pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> tokens = new(StringComparer.Ordinal);
    private readonly List<(string Name, long Token)> releases = new();
    private readonly CancellationTokenSource stop = new();
    private RoomServer? server;
    private Task? loop;
    private long nextToken;
    private Guid epoch;
    private long since;
    private bool needFull = true;

    public RegionDirectory(IGrainFactory grains, string serverId, SiloAddress? silo, string host, int port)
    {
        this.grains = grains;
        ServerId = serverId;
        Silo = silo;
        Host = host;
        Port = port;
    }

    public bool IsShared => true;

    public string ServerId { get; }

    public SiloAddress? Silo { get; }

    /// <summary>Where clients of other servers are sent to join this server's rooms.</summary>
    public string Host { get; set; }

    public int Port { get; set; }

    /// <summary>Time between two syncs: a room change reaches the other servers' lobbies within about two.</summary>
    public TimeSpan Interval { get; set; } = TimeSpan.FromMilliseconds(50);

    public Action<string>? Log { get; set; }

    /// <summary>Successful syncs so far.</summary>
    public long Syncs { get; private set; }

    private IRegionDirectoryGrain Directory => grains.GetGrain<IRegionDirectoryGrain>(Key);

    /// <summary>Syncs once (the lease starts, the lobby is filled), then keeps syncing until disposed.</summary>
    public async Task StartAsync(RoomServer roomServer, CancellationToken cancel)
    {
        server = roomServer;
        await SyncOnce();
        loop = Task.Run(Loop);
    }

    public void Claim(string name, Action<ClaimResult> done)
    {
        long token;
        lock (gate)
        {
            token = ++nextToken;
            tokens[name] = token;
        }

        grains.GetGrain<IRoomNameGrain>(name).Claim(ServerId, token).ContinueWith(
            t =>
            {
                if (!t.IsCompletedSuccessfully)
                {
                    Log?.Invoke($"claiming room name '{name}' failed: {t.Exception?.GetBaseException().Message}");
                }

                done(t.IsCompletedSuccessfully ? (t.Result ? ClaimResult.Claimed : ClaimResult.InUse) : ClaimResult.Unavailable);
            },
            TaskScheduler.Default);
    }

    public void Locate(string name, Action<RoomEntry?> done)
    {
        Directory.Find(name).ContinueWith(
            t =>
            {
                RoomRecord? r = t.IsCompletedSuccessfully ? t.Result : null;
                done(r == null || r.ServerId == ServerId ? null : ToEntry(r));
            },
            TaskScheduler.Default);
    }

    public void Changed(RoomEntry entry)
    {
        lock (gate)
        {
            pending[entry.Name] = entry;
            if (entry.Removed && tokens.Remove(entry.Name, out long token))
            {
                releases.Add((entry.Name, token));
            }
        }
    }

    /// <summary>Stops syncing after one last round, so rooms closed on the way out leave the region at once.</summary>
    public void Dispose()
    {
        if (stop.IsCancellationRequested)
        {
            return;
        }

        stop.Cancel();
        try
        {
            loop?.Wait(TimeSpan.FromSeconds(5));
            if (server != null)
            {
                SyncOnce().Wait(TimeSpan.FromSeconds(2));
            }
        }
        catch (AggregateException e)
        {
            Log?.Invoke($"the last sync with the region directory failed: {e.GetBaseException().Message}");
        }
    }

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Interval, stop.Token);
                await SyncOnce();
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // The directory's silo may be going down: the next round finds its new activation.
                Log?.Invoke($"region directory sync failed: {e.GetBaseException().Message}");
                await Task.Delay(TimeSpan.FromMilliseconds(250)).ConfigureAwait(false);
            }
        }
    }

    private async Task SyncOnce()
    {
        RoomServer s = server!;
        RoomEntry[] changes;
        (string Name, long Token)[] freed;
        bool full;
        lock (gate)
        {
            full = needFull;
            if (full)
            {
                // Everything again: what is pending is in the server's own list too.
                pending.Clear();
            }

            changes = pending.Values.ToArray();
            pending.Clear();
            freed = releases.ToArray();
            releases.Clear();
        }

        if (full)
        {
            changes = s.LocalEntries().ToArray();
        }

        SyncReply reply;
        try
        {
            reply = await Directory.Sync(new SyncRequest
            {
                ServerId = ServerId,
                Silo = Silo,
                Host = Host,
                Port = Port,
                Players = s.LocalPlayers,
                Full = full,
                Changes = changes.Select(ToRecord).ToArray(),
                Epoch = epoch,
                Since = since,
            });
        }
        catch
        {
            // Not heard: send it all again next round (later changes of the same rooms win).
            lock (gate)
            {
                foreach (RoomEntry e in changes)
                {
                    pending.TryAdd(e.Name, e);
                }

                releases.InsertRange(0, freed);
                needFull |= full;
            }

            throw;
        }

        Syncs++;
        lock (gate)
        {
            needFull = false;
        }

        if (!reply.WasKnown && !full)
        {
            // The directory started afresh or let our lease lapse: publish every room and hold the names again.
            Log?.Invoke("the region directory did not know this server: publishing every room again");
            lock (gate)
            {
                needFull = true;
            }

            foreach (RoomEntry e in s.LocalEntries())
            {
                long token;
                lock (gate)
                {
                    token = tokens.GetValueOrDefault(e.Name);
                }

                if (!await grains.GetGrain<IRoomNameGrain>(e.Name).Claim(ServerId, token))
                {
                    Log?.Invoke($"room '{e.Name}' lost its name to another server while this one was unknown");
                }
            }
        }

        epoch = reply.Epoch;
        since = reply.Version;
        s.ApplyRegion(reply.Changes.Select(ToEntry).ToList(), reply.Full, reply.PlayersElsewhere);

        if (freed.Length > 0)
        {
            await Task.WhenAll(freed.Select(f => grains.GetGrain<IRoomNameGrain>(f.Name).Release(ServerId, f.Token)));
        }
    }

    private static RoomRecord ToRecord(RoomEntry e) => new()
    {
        Name = e.Name,
        PlayerCount = e.PlayerCount,
        MaxPlayers = e.MaxPlayers,
        IsOpen = e.IsOpen,
        IsVisible = e.IsVisible,
        HasPassword = e.HasPassword,
        Removed = e.Removed,
        LobbyProperties = e.LobbyProperties,
    };

    private static RoomEntry ToEntry(RoomRecord r) => new()
    {
        Name = r.Name,
        ServerId = r.ServerId,
        Host = r.Host,
        Port = r.Port,
        PlayerCount = r.PlayerCount,
        MaxPlayers = r.MaxPlayers,
        IsOpen = r.IsOpen,
        IsVisible = r.IsVisible,
        HasPassword = r.HasPassword,
        Removed = r.Removed,
        LobbyProperties = r.LobbyProperties,
    };
}
