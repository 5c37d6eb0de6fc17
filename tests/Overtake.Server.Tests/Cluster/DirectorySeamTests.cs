/*
 * Checks how a room server behaves while a shared directory is slow, refuses a name or grants it
 * too late, and how the cluster flags are parsed. HeldDirectory is passed to the harness's server
 * and stores each claim's callback, so a test can act between the question and the answer. The
 * usual path is to create a room, wait until the claim is recorded, call Answer, then pump the
 * harness until the client sees the outcome. Changes and Entries record what the server reported.
 * The flag tests use no server.
 */
using Overtake.Cluster;
using Overtake.Platform.Net;
using Overtake.Rooms.Protocol;
using Overtake.Rooms.Server;
using Overtake.Server.Tests.Rooms;

namespace Overtake.Server.Tests.Cluster;

/// <summary>The room server's side of a shared directory, with a directory that answers when told to.</summary>
[Collection(EngineCollection.Name)]
public sealed class DirectorySeamTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the directory exists when the harness
    /// is built with it.
    /// </summary>
    private readonly HeldDirectory directory = new();
    private readonly RoomsHarness h;

    public DirectorySeamTests() => h = new RoomsHarness(directory: directory);

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(ClaimResult.InUse, "create failed NameInUse")]
    [InlineData(ClaimResult.Unavailable, "create failed DirectoryUnavailable")]
    public void AClaimRefusedByTheRegionIsACreateThatFailsWithItsCause(ClaimResult answer, string seen)
    {
        var (ann, annSeen) = h.Connect("Ann");
        Assert.True(ann.CreateRoom("R"));
        h.Until(() => directory.Claims.Count == 1, "the server asks the region");

        // While the region answers, a second create of the same name here is refused at once.
        var (bob, bobSeen) = h.Connect("Bob");
        // CreateRoom returning true means just that the request went out; the refusal comes later
        // as a failure event. No claim has been answered yet, so the server refuses Bob on its own
        // knowledge of the pending name.
        Assert.True(bob.CreateRoom("R"));
        h.Until(() => bobSeen.LastFailure != null, "Bob is refused");
        Assert.Equal(RoomError.NameInUse, bobSeen.LastFailure!.Value.Error);

        directory.Answer(answer);
        h.Until(() => annSeen.LastFailure != null, "Ann hears the answer");
        Assert.Contains(seen, annSeen.Events);
        // A refused create leaves Ann in the lobby, and no half-made room remains on the server.
        Assert.True(ann.InLobby);
        Assert.Equal(0, h.Server.RoomCount);
    }

    [Fact]
    public void ANameClaimedForACreatorThatLeftIsGivenBack()
    {
        var (ann, _) = h.Connect("Ann");
        Assert.True(ann.CreateRoom("R"));
        h.Until(() => directory.Claims.Count == 1, "the server asks the region");
        // Ann must be gone from the server before the answer arrives, otherwise the claim would
        // lead to a normal room.
        ann.Disconnect();
        h.Until(() => h.Server.PeerCount == 0, "Ann is gone");
        // Answer runs the server's callback on this thread, so the results can be checked at once,
        // without pumping. The granted name comes back as a removal, though no room was ever
        // reported.
        directory.Answer(ClaimResult.Claimed);
        Assert.Equal(0, h.Server.RoomCount);
        Assert.Equal(new[] { "R removed" }, directory.Changes);
    }

    [Fact]
    public void EveryChangeOfARoomReachesTheRegionHiddenOnesToo()
    {
        var (ann, _) = h.Connect("Ann");
        Assert.True(ann.CreateRoom("R", new RoomOptions { MaxPlayers = 3, CustomRoomProperties = new() { ["mapIndex"] = 1 }, CustomRoomPropertiesForLobby = new[] { "mapIndex" } }));
        h.Until(() => directory.Claims.Count == 1, "the server asks the region");
        directory.Answer(ClaimResult.Claimed);
        h.Until(() => ann.InRoom, "Ann is in R");
        // The room stays open and becomes invisible, which gives the "R 1/3 hidden" entry.
        ann.SetRoomFlags(true, false);
        // Each step is awaited by the number of changes before the next one starts, which keeps
        // the three reports separate and in order.
        h.Until(() => directory.Changes.Count == 2, "the hidden room is reported");
        ann.LeaveRoom();
        h.Until(() => directory.Changes.Count == 3, "the emptied room is reported");
        Assert.Equal(new[] { "R 1/3 visible", "R 1/3 hidden", "R removed" }, directory.Changes);
        Assert.Equal(new byte[] { 1, 0 }, directory.Entries[0].LobbyProperties[..2]);
    }

    [Theory]
    [InlineData(new string[0], true, "")]
    [InlineData(new[] { "--cluster", "--cluster-seed", "127.0.0.1:11111", "--public-address", "example.org:6000" }, true, "")]
    [InlineData(new[] { "--cluster-seed", "somewhere" }, false, "HOST:PORT")]
    [InlineData(new[] { "--cluster-silo-port", "0" }, false, "not a port")]
    [InlineData(new[] { "--public-address", "host:99999" }, false, "HOST or HOST:PORT")]
    [InlineData(new[] { "--cluster-db" }, false, "needs a value")]
    public void ClusterFlagsAreCheckedAndLeaveTheOthers(string[] flags, bool ok, string expect)
    {
        // An unrelated flag and its value are added to each row. Parse takes its own flags out of
        // the list it is given, so on success just this pair must be left.
        var args = flags.Append("--rooms-port").Append("0").ToList();
        // The environment lookup answers null for each key, so the outcome rests on the row's
        // flags alone.
        ClusterFlags? f = ClusterFlags.Parse(args, _ => null, out string? error);
        Assert.Equal(ok, f != null);
        if (ok)
        {
            Assert.Equal(new[] { "--rooms-port", "0" }, args);
            Assert.Equal(flags.Contains("--cluster"), f!.Enabled);
            // Guards the table itself: a row expected to succeed must not carry an error text.
            Assert.Empty(expect);
        }
        else
        {
            Assert.Contains(expect, error);
        }
    }

    [Fact]
    public void ClusterFlagsComeFromTheEnvironmentAndTheCommandLineWins()
    {
        var env = new Dictionary<string, string> { ["OVERTAKE_CLUSTER"] = "1", ["OVERTAKE_CLUSTER_DB"] = "Host=db", ["OVERTAKE_CLUSTER_SILO_PORT"] = "2000" };
        // The silo port is 2000 in the environment and 3000 on the command line, and 3000 wins.
        // The database is given in the environment alone and is kept.
        ClusterFlags? f = ClusterFlags.Parse(new List<string> { "--cluster-silo-port", "3000" }, k => env.GetValueOrDefault(k), out _);
        Assert.True(f!.Enabled);
        Assert.Equal(("Host=db", 3000), (f.Settings.DatabaseConnection, f.Settings.SiloPort));
    }

    /// <summary>Holds each claim until the test answers it, and writes down every change it hears.</summary>
    private sealed class HeldDirectory : IRoomDirectory
    {
        /// <summary>
        /// Answered claims are not taken out, so Count is the number of claims made so far.
        /// </summary>
        public List<Action<ClaimResult>> Claims { get; } = new();

        public List<string> Changes { get; } = new();

        public List<RoomEntry> Entries { get; } = new();

        public bool IsShared => true;

        public void Claim(string name, Action<ClaimResult> done) => Claims.Add(done);

        /// <summary>
        /// Answers at once with no room, so a lookup by name never waits for the test.
        /// </summary>
        public void Locate(string name, Action<RoomEntry?> done) => done(null);

        public void Changed(RoomEntry entry)
        {
            Entries.Add(entry);
            // Removals are written without counts or visibility, so tests can compare whole lines
            // such as "R 1/3 visible" and "R removed".
            Changes.Add(entry.Removed ? $"{entry.Name} removed" : $"{entry.Name} {entry.PlayerCount}/{entry.MaxPlayers} {(entry.IsVisible ? "visible" : "hidden")}");
        }

        public void Answer(ClaimResult result)
        {
            // Answers the latest claim; at least one must have been recorded, or the index throws.
            Action<ClaimResult> done = Claims[^1];
            done(result);
        }
    }
}
