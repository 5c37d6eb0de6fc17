/*
 * Exercises name claims and region listings through real grain calls on an in-process Orleans
 * cluster. xUnit creates a new instance for each test, so InitializeAsync deploys three silos per
 * test and DisposeAsync stops them, and no names or leases carry over. The tests play the servers
 * themselves: they call Sync under made-up server ids, and read changes back by passing the epoch
 * and version of an earlier reply. ShortLease cuts the directory's times so that a lapsed lease
 * can be seen within seconds.
 */
using Orleans;
using Orleans.Hosting;
using Orleans.Runtime;
using Orleans.TestingHost;
using Overtake.Cluster;
using Overtake.Cluster.Grains;

namespace Overtake.Server.Tests.Cluster;

/// <summary>The directory grains on the testing host's cluster of three silos.</summary>
public sealed class DirectoryGrainTests : IAsyncLifetime
{
    private TestCluster cluster = null!;

    /// <summary>
    /// xUnit awaits this before the test body, which is why the field can be declared non-null
    /// without a value.
    /// </summary>
    public async Task InitializeAsync()
    {
        var builder = new TestClusterBuilder(3);
        builder.AddSiloBuilderConfigurator<ShortLease>();
        cluster = builder.Build();
        await cluster.DeployAsync();
    }

    public async Task DisposeAsync()
    {
        await cluster.StopAllSilosAsync();
        await cluster.DisposeAsync();
    }

    [Fact]
    public async Task OfManyServersClaimingOneNameAtOnceExactlyOneGetsIt()
    {
        IRegionDirectoryGrain region = Region();
        string[] servers = Enumerable.Range(0, 24).Select(i => "server-" + i).ToArray();
        // The region has heard from all 24 servers before any of them claims a name.
        foreach (string s in servers)
        {
            await region.Sync(new SyncRequest { ServerId = s });
        }

        for (int round = 0; round < 3; round++)
        {
            string name = "Race" + round;
            // Task.Run starts the claims from pool threads so that they overlap. WhenAll keeps the
            // order of its inputs, so won[i] is the answer to servers[i], and the index of the
            // single true names the winner.
            bool[] won = await Task.WhenAll(servers.Select(s => Task.Run(() => cluster.GrainFactory.GetGrain<IRoomNameGrain>(name).Claim(s, 1))));
            Assert.Equal(1, won.Count(x => x));
            string winner = servers[Array.IndexOf(won, true)];
            Assert.Equal(winner, await cluster.GrainFactory.GetGrain<IRoomNameGrain>(name).Holder());

            // The same server may claim again (it made the room anew); a release of an older claim frees nothing.
            Assert.True(await cluster.GrainFactory.GetGrain<IRoomNameGrain>(name).Claim(winner, 2));
            await cluster.GrainFactory.GetGrain<IRoomNameGrain>(name).Release(winner, 1);
            // The winner now holds the name under claim 2, so its release of claim 1 was ignored
            // and another server is still refused. Releasing claim 2 then leaves no holder.
            Assert.False(await cluster.GrainFactory.GetGrain<IRoomNameGrain>(name).Claim(servers.First(s => s != winner), 1));
            await cluster.GrainFactory.GetGrain<IRoomNameGrain>(name).Release(winner, 2);
            Assert.Null(await cluster.GrainFactory.GetGrain<IRoomNameGrain>(name).Holder());
        }
    }

    [Fact]
    public async Task ListingsCarryWhatTheLobbyShowsAndLeaveWhenTheirServersLeaseLapses()
    {
        IRegionDirectoryGrain region = Region();
        byte[] props = { 1, 0, 1, 0, (byte)'m', 1, 2, 0, 0, 0 };
        await region.Sync(new SyncRequest
        {
            ServerId = "a",
            Host = "127.0.0.1",
            Port = 5055,
            Players = 3,
            Full = true,
            Changes = new[]
            {
                new RoomRecord { Name = "Open", PlayerCount = 2, MaxPlayers = 4, IsOpen = true, IsVisible = true, LobbyProperties = props },
                new RoomRecord { Name = "Locked", PlayerCount = 1, MaxPlayers = 2, IsOpen = true, IsVisible = false, HasPassword = true },
            },
        });
        Assert.True(await cluster.GrainFactory.GetGrain<IRoomNameGrain>("Open").Claim("a", 1));

        // b reports its own room "Mine" and 2 players, yet the reply holds just a's two rooms and
        // a's 3 players: a server is not told about itself. WasKnown is false because this is b's
        // first sync.
        SyncReply first = await region.Sync(new SyncRequest { ServerId = "b", Players = 2, Full = true, Changes = new[] { new RoomRecord { Name = "Mine", IsOpen = true, IsVisible = true } } });
        Assert.True(first.Full);
        Assert.False(first.WasKnown);
        Assert.Equal(3, first.PlayersElsewhere);
        Assert.Equal(new[] { "Locked", "Open" }, first.Changes.Select(r => r.Name).Order());
        RoomRecord open = first.Changes.Single(r => r.Name == "Open");
        Assert.Equal(("a", "127.0.0.1", 5055, 2, 4, true), (open.ServerId, open.Host, open.Port, open.PlayerCount, open.MaxPlayers, open.IsVisible));
        Assert.Equal(props, open.LobbyProperties);
        Assert.True(first.Changes.Single(r => r.Name == "Locked").HasPassword);

        // Asked again from its version, nothing changed; a change of a's comes alone.
        SyncReply quiet = await region.Sync(new SyncRequest { ServerId = "b", Epoch = first.Epoch, Since = first.Version });
        Assert.Empty(quiet.Changes);
        Assert.True(quiet.WasKnown);
        // Without Full this sync is a partial update. "Locked" is not mentioned but stays listed,
        // as b then receives a single change, "Open" going from 2 players to 3. It is also a's
        // last sync, so its lease runs out from here.
        await region.Sync(new SyncRequest { ServerId = "a", Host = "127.0.0.1", Port = 5055, Changes = new[] { new RoomRecord { Name = "Open", PlayerCount = 3, MaxPlayers = 4, IsOpen = true, IsVisible = true } } });
        SyncReply change = await region.Sync(new SyncRequest { ServerId = "b", Epoch = first.Epoch, Since = quiet.Version });
        Assert.Equal(3, Assert.Single(change.Changes).PlayerCount);

        // a falls silent: once its lease lapses its rooms go, as removals, and their names are free.
        long since = change.Version;
        // The two removals may arrive in different replies, so names are gathered in a set while
        // since moves forward with each reply.
        var removed = new HashSet<string>();
        DateTime end = DateTime.UtcNow.AddSeconds(15);
        while (removed.Count < 2 && DateTime.UtcNow < end)
        {
            await Task.Delay(200);
            // Polling every 200 ms also keeps b's own 2 s lease alive, which is why "Mine" can
            // still be found afterwards.
            SyncReply r = await region.Sync(new SyncRequest { ServerId = "b", Epoch = first.Epoch, Since = since });
            since = r.Version;
            removed.UnionWith(r.Changes.Where(c => c.Removed).Select(c => c.Name));
        }

        Assert.Equal(new[] { "Locked", "Open" }, removed.Order());
        Assert.Null(await region.Find("Open"));
        Assert.NotNull(await region.Find("Mine"));
        Assert.False(await region.IsLive("a"));
        // a claimed this name earlier and never released it, so b's success shows that the lapsed
        // lease freed it.
        Assert.True(await cluster.GrainFactory.GetGrain<IRoomNameGrain>("Open").Claim("b", 1));
    }

    [Fact]
    public async Task AfterASiloDiesANameListedByALiveServerIsNotClaimedAgain()
    {
        IRegionDirectoryGrain region = Region();
        await region.Sync(new SyncRequest { ServerId = "b" });

        // A silo dies; the directory survives unless it was there, so the room is published after the death.
        SiloHandle victim = cluster.SecondarySilos[0];
        await cluster.KillSiloAsync(victim);
        IManagementGrain management = cluster.GrainFactory.GetGrain<IManagementGrain>(0);
        DateTime end = DateTime.UtcNow.AddSeconds(30);
        // Calls may still be routed to the killed silo until the membership marks it Dead, so the
        // test waits for that. A silo absent from the answer yields the default status, which is
        // not Dead, and the loop goes on.
        while (DateTime.UtcNow < end && (await management.GetHosts()).GetValueOrDefault(victim.SiloAddress) != SiloStatus.Dead)
        {
            await Task.Delay(200);
        }

        Assert.Equal(SiloStatus.Dead, (await management.GetHosts()).GetValueOrDefault(victim.SiloAddress));
        // a lists the room without ever claiming its name, so the listing is all the name grain
        // can learn the holder from.
        await Region().Sync(new SyncRequest { ServerId = "a", Full = true, Changes = new[] { new RoomRecord { Name = "Kept", IsOpen = true, IsVisible = true } } });

        // "Kept" has no name activation (as when its activation died with the silo): a new one learns its holder.
        IRoomNameGrain kept = cluster.GrainFactory.GetGrain<IRoomNameGrain>("Kept");
        Assert.False(await kept.Claim("b", 1));
        Assert.Equal("a", await kept.Holder());
        // The holder learned from the listing may claim under a new number; 7 follows no earlier
        // claim of a's.
        Assert.True(await kept.Claim("a", 7));
    }

    private IRegionDirectoryGrain Region() => cluster.GrainFactory.GetGrain<IRegionDirectoryGrain>(RegionDirectory.Key);

    /// <summary>
    /// The testing host creates this type itself, so it needs a parameterless constructor.
    /// </summary>
    private sealed class ShortLease : ISiloConfigurator
    {
        public void Configure(ISiloBuilder siloBuilder)
        {
            // The server's own silo setup goes first. Option delegates run in the order they were
            // registered, so the shorter times below win over values set there.
            ClusterSilo.ConfigureSilo(siloBuilder);
            siloBuilder.Configure<DirectoryOptions>(o =>
            {
                o.Lease = TimeSpan.FromSeconds(2);
                o.SweepEvery = TimeSpan.FromMilliseconds(200);
            });
        }
    }
}
