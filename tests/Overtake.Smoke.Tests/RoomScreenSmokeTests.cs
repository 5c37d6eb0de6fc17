using System.Net;
using System.Net.Sockets;
using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>
/// Two game windows meet through the room screen: the first opens the Online tab (hosting the room server on
/// a port the system picks) and creates a room; the second opens the Online tab, finds the room in its list
/// and presses its Join button; both drive map A and each gets the other's car.
/// </summary>
public sealed class RoomScreenSmokeTests : IDisposable
{
    private const string Open = "wait 2; press UpdatePanel/Card/Close; wait 1; press TabOnline; wait 3";

    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-roomscreen-{Guid.NewGuid():N}");

    public RoomScreenSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public async Task A_room_made_on_the_screen_is_joined_from_the_other_windows_list()
    {
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        string shots = dir;
        Task<(int, string, string)> first = Task.Run(() => Window("first", port, $"{Open}; press RoomForm/CreateRoom; wait 24; shot {shots}/first-run.png; quit"));
        await Task.Delay(9000);
        (int code2, string out2, string log2) = await Task.Run(() => Window("second", port, $"{Open}; shot {shots}/second-list.png; press RoomList/Room0/Join; wait 8; shot {shots}/second-run.png; quit"));
        (int code1, string out1, string log1) = await first;

        Assert.True(code1 == 0, $"first window: exit {code1}\n{out1}");
        Assert.True(code2 == 0, $"second window: exit {code2}\n{out2}");

        // Check: the first created the room and loaded its map; the second joined it from the list.
        Assert.Contains("Creating room...", log1);
        Assert.Contains("Loading map: GameOnline", log1);
        Assert.Contains("Room joined successfully.", log2);
        Assert.Contains("Loading map: GameOnline", log2);
        Assert.Contains("player 2's networked object 'Cars/", log1);
        Assert.Contains("player 1's networked object 'Cars/", log2);

        foreach (string name in new[] { "first-run", "second-list", "second-run" })
        {
            PngReader.Image image = PngReader.Read(File.ReadAllBytes(Path.Combine(dir, name + ".png")));
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Rgba.Length; i += 4 * 97)
            {
                colours.Add((image.Rgba[i] << 16) | (image.Rgba[i + 1] << 8) | image.Rgba[i + 2]);
            }

            Assert.True(colours.Count > 50, $"{name} looks blank ({colours.Count} colours)");
        }
    }

    private (int Code, string Output, string Log) Window(string name, int port, string steps)
    {
        string work = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.Combine(work, "config"));
        File.WriteAllText(Path.Combine(work, "config", "settings.json"), $"{{\"roomServer\": \"local=127.0.0.1:{port}\"}}");
        string data = Path.Combine(work, "data");
        (int code, string output) = GameProcess.Run(work, ["--data-dir", data], new Dictionary<string, string> { ["OVERTAKE_STEPS"] = steps });
        string logPath = Path.Combine(data, "overtake.log");
        return (code, output, File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty);
    }
}
