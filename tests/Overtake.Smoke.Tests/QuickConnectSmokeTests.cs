using System.Net;
using System.Net.Sockets;

namespace Overtake.Smoke.Tests;

/// <summary>
/// The quick-connect scene in two game processes on one machine: the first finds no room server, hosts it,
/// makes "Room1" and the marker; the second joins it and creates nothing. The port is one the system picks.
/// </summary>
public sealed class QuickConnectSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-quick-{Guid.NewGuid():N}");

    public QuickConnectSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public async Task The_second_process_joins_Room1_and_the_first_hears_of_it()
    {
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        Task<(int, string, string)> first = Task.Run(() => Window("first", port, 14));
        await Task.Delay(3000);
        (int code2, string out2, string log2) = await Task.Run(() => Window("second", port, 8));
        (int code1, string out1, string log1) = await first;

        Assert.True(code1 == 0, $"first: exit {code1}\n{out1}");
        Assert.True(code2 == 0, $"second: exit {code2}\n{out2}");

        // Check: the first made the room and its object and heard the newcomer; the second only joined.
        Assert.Contains("this game hosts it there", log1);
        Assert.Contains("A new player has joined the room: ", log1);
        Assert.DoesNotContain("Player joined the room", log1);
        Assert.Contains("Player joined the room", log2);
        Assert.Contains("player 1's networked object 'QuickConnectMarker'", log2);
    }

    private (int Code, string Output, string Log) Window(string name, int port, int seconds)
    {
        string work = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.Combine(work, "config"));
        File.WriteAllText(Path.Combine(work, "config", "settings.json"), $"{{\"roomServer\": \"local=127.0.0.1:{port}\"}}");
        string data = Path.Combine(work, "data");
        (int code, string output) = GameProcess.Run(
            work,
            ["--scene", "QuickConnect", "--data-dir", data],
            new Dictionary<string, string> { ["OVERTAKE_STEPS"] = $"wait {seconds}; shot {Path.Combine(dir, name + ".png")}; quit" });
        string logPath = Path.Combine(data, "overtake.log");
        return (code, output, File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty);
    }
}
