using Orleans;
using Orleans.Runtime;

namespace Overtake.Cluster.Grains;

/// <summary>
/// One room name. Its single activation decides between servers that claim it at the same moment. A fresh
/// activation (the name is new, or its old silo died) learns from the directory who hosts a room of that name.
/// </summary>
public sealed class RoomNameGrain : Grain, IRoomNameGrain
{
    private readonly IClusterMembershipService membership;
    private string? holder;
    private long token;

    public RoomNameGrain(IClusterMembershipService membership) => this.membership = membership;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // A name's activation only loses its holder with its silo; while no silo has died, a new
        // activation is a new name and need not ask (that question halves the claims a second).
        if (!membership.CurrentSnapshot.Members.Values.Any(m => m.Status == SiloStatus.Dead))
        {
            return;
        }

        RoomRecord? listed = await Directory().Find(this.GetPrimaryKeyString());
        if (listed != null)
        {
            holder = listed.ServerId;
        }
    }

    public async Task<bool> Claim(string serverId, long claimToken)
    {
        if (holder != null && holder != serverId && await Directory().IsLive(holder))
        {
            return false;
        }

        holder = serverId;
        token = claimToken;
        return true;
    }

    public Task Release(string serverId, long claimToken)
    {
        // A release of an older claim of the same server must not free the room it made since.
        if (holder == serverId && (token == claimToken || token == 0))
        {
            Free();
        }

        return Task.CompletedTask;
    }

    public Task ReleaseServer(string serverId)
    {
        if (holder == serverId)
        {
            Free();
        }

        return Task.CompletedTask;
    }

    public Task<string?> Holder() => Task.FromResult(holder);

    private void Free()
    {
        holder = null;
        token = 0;
        DeactivateOnIdle();
    }

    private IRegionDirectoryGrain Directory() => GrainFactory.GetGrain<IRegionDirectoryGrain>(RegionDirectory.Key);
}
