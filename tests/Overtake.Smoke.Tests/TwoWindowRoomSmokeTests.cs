using System.Net;
using System.Net.Sockets;
using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>
/// Two game windows on one machine: the first finds no room server and hosts it itself, both meet in one
/// room of map A through --room, and each gets the other's car. The room server's port is one the system
/// picks, given through the "roomServer" setting, never the game's default.
/// </summary>
public sealed class TwoWindowRoomSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-rooms-smoke-{Guid.NewGuid():N}");

    public TwoWindowRoomSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public async Task Two_windows_meet_in_one_room_and_each_gets_the_other_car()
    {
        int port = FreeUdpPort();
        string room = "Smoke" + port;
        Task<(int, string, string)> first = Task.Run(() => GameProcess.RoomWindow(dir, "first", port, room, 16));

        // Step: the second window starts once the first hosts the room server (a loaded machine can take longer
        // than any fixed wait to get there, and then the second would host it instead).
        string logFirst = Path.Combine(dir, "first", "data", "overtake.log");
        for (int i = 0; i < 600 && !first.IsCompleted && !(File.Exists(logFirst) && GameProcess.ReadShared(logFirst).Contains("this game hosts it", StringComparison.Ordinal)); i++)
        {
            await Task.Delay(100);
        }

        (int code2, string out2, string log2) = await Task.Run(() => GameProcess.RoomWindow(dir, "second", port, room, 12));
        (int code1, string out1, string log1) = await first;

        Assert.True(code1 == 0, $"first window: exit {code1}\n{out1}");
        Assert.True(code2 == 0, $"second window: exit {code2}\n{out2}");

        // Check: the first hosted the server, the second joined it, and each has the other's car.
        Assert.Contains($"no room server answered at 127.0.0.1:{port}: this game hosts it there", log1);
        Assert.DoesNotContain("this game hosts it", log2);
        Assert.Contains($"in room '{room}' as player 1", log1);
        Assert.Contains($"in room '{room}' as player 2 of 2", log2);
        Assert.Contains("player 2's networked object 'Cars/", log1);
        Assert.Contains("player 1's networked object 'Cars/", log2);

        // Check: both windows drew the run (not a blank frame).
        GameProcess.AssertNotBlank(dir, "first", "second");
    }

    private static int FreeUdpPort()
    {
        using var s = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}
