/*
 * Keeps the region's room listing in memory and trades changes with the servers that host the
 * rooms. Sync renews the caller's lease, applies its changes, then answers with the other servers'
 * changes since the version the caller last saw. A timer runs Sweep, which drops servers whose
 * lease lapsed or whose silo is dead, along with their rooms. Both delete through Remove, which
 * keeps version numbers and the removal queue in step. Neither awaits, so each finishes before
 * another call touches the shared state.
 */
using System.Diagnostics;
using Microsoft.Extensions.Options;
using Orleans;
using Orleans.Runtime;

namespace Overtake.Cluster.Grains;

/// <summary>
/// The region's lobby in one activation. State lives in memory: when the activation is lost (its silo died),
/// the next one starts empty under a new epoch, and every server, told it was not known, publishes all its
/// rooms again.
/// </summary>
public sealed class RegionDirectoryGrain : Grain, IRegionDirectoryGrain
{
    private readonly Guid epoch = Guid.NewGuid();
    private readonly Dictionary<string, RoomRecord> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lease> servers = new(StringComparer.Ordinal);
    private readonly Queue<(RoomRecord Removed, TimeSpan At)> removals = new();
    /// <summary>
    /// Lease and removal ages are measured on this monotonic clock, so a change of the system time
    /// cannot expire them.
    /// </summary>
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly DirectoryOptions options;
    private readonly IClusterMembershipService membership;
    /// <summary>
    /// Raised by one per published record and per removal, so a single number orders both against a
    /// reader's Since.
    /// </summary>
    private long version;

    // Versions older than this are no longer answerable as changes: such a reader gets everything.
    private long forgottenBelow;

    public RegionDirectoryGrain(IOptions<DirectoryOptions> options, IClusterMembershipService membership)
    {
        this.options = options.Value;
        this.membership = membership;
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        this.RegisterGrainTimer(Sweep, options.SweepEvery, options.SweepEvery);
        return Task.CompletedTask;
    }

    public Task<SyncReply> Sync(SyncRequest request)
    {
        // Read before the lease is added below, so that WasKnown tells a new or lapsed server to
        // publish everything again.
        bool known = servers.TryGetValue(request.ServerId, out Lease? lease);
        if (lease == null)
        {
            lease = new Lease();
            servers[request.ServerId] = lease;
        }

        lease.LastSeen = clock.Elapsed;
        lease.Players = request.Players;
        lease.Silo = request.Silo;

        if (request.Full)
        {
            var present = new HashSet<string>(request.Changes.Where(c => !c.Removed).Select(c => c.Name), StringComparer.Ordinal);
            // Copied to an array because Remove changes the dictionary being read.
            foreach (RoomRecord r in rooms.Values.Where(r => r.ServerId == request.ServerId && !present.Contains(r.Name)).ToArray())
            {
                Remove(r);
            }
        }

        foreach (RoomRecord c in request.Changes)
        {
            if (c.Removed)
            {
                // Only the holder removes: a late removal must not take a room another server has since made.
                if (rooms.TryGetValue(c.Name, out RoomRecord? old) && old.ServerId == request.ServerId)
                {
                    Remove(old);
                }

                continue;
            }

            // Server, address and version are stamped here, whatever the incoming record says; a
            // record already under that name is replaced, even another server's.
            rooms[c.Name] = c with { ServerId = request.ServerId, Host = request.Host, Port = request.Port, Version = ++version };
        }

        // Versions count within one activation, so a Since from another epoch means nothing here.
        bool full = request.Epoch != epoch || request.Since < forgottenBelow;
        var changes = new List<RoomRecord>();
        foreach (RoomRecord r in rooms.Values)
        {
            if (r.ServerId != request.ServerId && (full || r.Version > request.Since))
            {
                changes.Add(r);
            }
        }

        // A full reply needs no removals: a room's absence from it already says so.
        if (!full)
        {
            foreach ((RoomRecord removed, _) in removals)
            {
                if (removed.Version > request.Since && removed.ServerId != request.ServerId)
                {
                    changes.Add(removed);
                }
            }
        }

        int elsewhere = 0;
        foreach (KeyValuePair<string, Lease> s in servers)
        {
            if (s.Key != request.ServerId)
            {
                elsewhere += s.Value.Players;
            }
        }

        return Task.FromResult(new SyncReply
        {
            Epoch = epoch,
            Version = version,
            Full = full,
            Changes = changes.ToArray(),
            PlayersElsewhere = elsewhere,
            WasKnown = known,
        });
    }

    public Task<RoomRecord?> Find(string name) => Task.FromResult(rooms.GetValueOrDefault(name));

    /// <summary>
    /// Stays true until Sweep drops the server; until then RoomNameGrain refuses the name to other
    /// claimants.
    /// </summary>
    public Task<bool> IsLive(string serverId) => Task.FromResult(servers.ContainsKey(serverId));

    public Task<int> RoomCount() => Task.FromResult(rooms.Count);

    private void Remove(RoomRecord r)
    {
        rooms.Remove(r.Name);
        // The removal takes a version of its own: if the last was 41 it gets 42, and a reader at
        // 41 still learns of it. Entries are queued in rising version and time.
        removals.Enqueue((r with { Removed = true, Version = ++version, LobbyProperties = Array.Empty<byte>() }, clock.Elapsed));
    }

    private Task Sweep(CancellationToken cancel)
    {
        TimeSpan now = clock.Elapsed;
        ClusterMembershipSnapshot snapshot = membership.CurrentSnapshot;
        foreach ((string id, Lease lease) in servers.ToArray())
        {
            bool lapsed = now - lease.LastSeen > options.Lease;
            // A dead silo ends the lease early; without a silo, only the time-out does.
            bool dead = lease.Silo != null && snapshot.GetSiloStatus(lease.Silo) == SiloStatus.Dead;
            if (!lapsed && !dead)
            {
                continue;
            }

            servers.Remove(id);
            RoomRecord[] gone = rooms.Values.Where(r => r.ServerId == id).ToArray();
            foreach (RoomRecord r in gone)
            {
                Remove(r);

                // Its names are free again; a name that does not hear of it asks us when it is claimed.
                GrainFactory.GetGrain<IRoomNameGrain>(r.Name).ReleaseServer(id).Ignore();
            }
        }

        // The oldest entry is in front, so the loop stops at the first one young enough. Dropping
        // removal 42 sets the bound to 43, and a reader at 30, which would miss it, gets the whole
        // listing.
        while (removals.Count > 0 && now - removals.Peek().At > options.KeepRemovals)
        {
            forgottenBelow = removals.Dequeue().Removed.Version + 1;
        }

        return Task.CompletedTask;
    }

    private sealed class Lease
    {
        public TimeSpan LastSeen { get; set; }

        public int Players { get; set; }

        public SiloAddress? Silo { get; set; }
    }
}
