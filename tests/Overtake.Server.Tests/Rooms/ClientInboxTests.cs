/*
 * Checks that the client loses nothing between the transport and its listeners. One test uses
 * PropertyLog to switch delivery off from inside a callback, lets more messages pile up, then
 * switches it on and compares the full sequence. The other wraps the in-process transport in
 * Injecting, which puts an unreadable message ahead of the real traffic, and expects a log line
 * and a working connection. Progress comes from the harness, whose Until and Pump keep things
 * moving while a test waits.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Net;

namespace Overtake.Server.Tests.Rooms;

/// <summary>What the client keeps between arrival and delivery: held messages, and messages it cannot read.</summary>
[Collection(EngineCollection.Name)]
public sealed class ClientInboxTests : IDisposable
{
    private readonly RoomsHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void MessagesHeldWhileDeliveryIsOffArriveWholeAndInOrder()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        var (bob, _) = h.Connect("Bob");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");

        // Bob's delivery stops in the middle of a frame's messages (as when a scene starts loading), so the
        // rest of that frame waits behind the ones still to come.
        var heard = new PropertyLog(bob, pauseAt: 5);
        bob.AddListener(heard);
        for (int i = 0; i < 20; i++)
        {
            // Number and text both depend on i, so a lost, swapped or damaged message shows in one
            // of the two lists.
            ann.SetPlayerProperties(new() { ["n"] = i, ["text"] = Text(i) });
        }

        h.Until(() => !bob.IsMessageQueueRunning, "Bob's delivery stops at the sixth");
        for (int i = 20; i < 40; i++)
        {
            ann.SetPlayerProperties(new() { ["n"] = i, ["text"] = Text(i) });
        }

        // Gives the later messages time to arrive, so the count below proves they are held and not
        // just late.
        h.Pump(10);
        Assert.Equal(6, heard.Numbers.Count);

        // Delivery does not stop again, because number 5 has already been heard and comes only
        // once.
        bob.IsMessageQueueRunning = true;
        h.Until(() => heard.Numbers.Count == 40, "the rest arrives");
        Assert.Equal(Enumerable.Range(0, 40), heard.Numbers);
        Assert.Equal(Enumerable.Range(0, 40).Select(Text), heard.Texts);
    }

    /// <summary>
    /// Three ways to be unreadable: no type byte at all, a type the client does not know, and a
    /// known type whose content is too short.
    /// </summary>
    public static TheoryData<byte[], string> Unreadable => new()
    {
        { Array.Empty<byte>(), "an empty message from the room server" },
        { new byte[] { 250, 1, 2, 3 }, "unknown message 250 from the room server" },
        { new byte[] { (byte)Overtake.Rooms.Protocol.Op.Pong, 1, 2 }, "a message from the room server could not be read" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AMessageThatDoesNotReadIsLoggedAndTheNextOnesStillArrive(byte[] bad, string logged)
    {
        using LogCapture log = Log.Capture();
        var (c, events) = h.NewClient("Ann");
        // Has to be set before Connect, which needs the transport.
        c.TransportFactory = _ => new Injecting(new InProcessTransport(h.Server), bad);
        Assert.True(c.Connect());
        h.Until(() => c.IsConnectedAndReady, "the client gets past it");
        Assert.Contains("ready", events.Events);
        Assert.Contains(log.Warnings.Concat(log.Errors), l => l.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// The letter repeats after 26, but the length does not: Text(0) is 200 times 'a' and Text(26)
    /// is 226 times 'a'.
    /// </summary>
    private static string Text(int i) => new((char)('a' + (i % 26)), 200 + i);

    /// <summary>Hands the client one unreadable message before everything the real transport brings.</summary>
    private sealed class Injecting : IRoomTransport
    {
        private readonly InProcessTransport inner;
        private byte[]? bad;

        public Injecting(InProcessTransport inner, byte[] bad)
        {
            this.inner = inner;
            this.bad = bad;
        }

        public void Connect() => inner.Connect();

        public void Send(ReadOnlySpan<byte> message, bool reliable) => inner.Send(message, reliable);

        public void Poll(ITransportEvents events)
        {
            // Delivered before the inner transport is polled, so it is the first thing the client
            // receives, and then cleared so that it comes only once.
            if (bad != null)
            {
                events.OnTransportMessage(bad, LocalClock.Now);
                bad = null;
            }

            inner.Poll(events);
        }

        public void Close() => inner.Close();

        public void Dispose() => inner.Dispose();
    }
}

/// <summary>Writes down the numbered property changes of the other player; switches delivery off after the one numbered <c>pauseAt</c>.</summary>
internal sealed class PropertyLog : INetworkListener
{
    private readonly RoomClient client;
    private readonly int pauseAt;

    /// <summary>
    /// The default of -1 pauses nothing as long as the numbers start at 0.
    /// </summary>
    public PropertyLog(RoomClient client, int pauseAt = -1)
    {
        this.client = client;
        this.pauseAt = pauseAt;
    }

    public List<int> Numbers { get; } = new();

    public List<string> Texts { get; } = new();

    public void OnPlayerPropertiesUpdate(NetworkPlayer player, Dictionary<string, object?> changed)
    {
        // Skips the client's own changes and updates without an integer "n"; a missing key gives
        // null, which fails the pattern.
        if (player.IsLocal || changed.GetValueOrDefault("n") is not int n)
        {
            return;
        }

        Numbers.Add(n);
        Texts.Add((string)changed["text"]!);
        // The change is recorded before delivery stops, so the one numbered pauseAt is in the
        // lists: pausing at 5 leaves six entries, 0 to 5.
        if (n == pauseAt)
        {
            client.IsMessageQueueRunning = false;
        }
    }
}
