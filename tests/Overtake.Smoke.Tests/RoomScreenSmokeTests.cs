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

    [Fact]
    public async Task A_password_room_is_found_refused_joined_and_shared_with_chat_and_crash()
    {
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        string s = dir;

        // A has driven past the heavy-traffic lock, so it can pick density 2 on the first map.
        string a = string.Join("; ", Open, "press CarDensity/CarDensity2", "type PasswordRoomInput pw42", $"shot {s}/a-form.png",
            "press RoomForm/CreateRoom", "until RoomChat/ChatButton", "wait 2", $"shot {s}/a-run.png",
            "see Message hello from B", $"shot {s}/a-hud.png", "press RoomChat/ChatButton", "see ChatText hello from B",
            $"shot {s}/a-chat.png", "press RoomChat/ChatButton", "crash", "wait 2", $"shot {s}/a-crash.png",
            "press ExitMenu", "until TabOnline", $"shot {s}/a-left.png", "wait 10", "quit");
        string b = string.Join("; ", Open, "see Room0/RoomName <sprite=0>", "see Room0/RoomName <sprite=7>",
            "see Room0/PlayerCount <sprite=3>", $"shot {s}/b-list.png", "press RoomList/Room0/Join", "until PasswordPanel",
            "type PasswordRoomEnter wrong", "press JoinWithPassword", "see PushText Incorrect password!", $"shot {s}/b-wrong.png",
            "press PushPanel/Close", "type PasswordRoomEnter pw42", "press JoinWithPassword", "until RoomChat/ChatButton",
            "wait 3", $"shot {s}/b-run.png", "press RoomChat/ChatButton", "type MessageInput hello from B", "press ChatPanel/Send",
            "see ChatText hello from B", $"shot {s}/b-chat.png", "press RoomChat/ChatButton", "see Message crashed",
            $"shot {s}/b-crash.png", "wait 10", $"shot {s}/b-alone.png", "quit");

        Task<(int, string, string)> first = Task.Run(() => Window("a", port, a, ("distance", 600f), ("name", "DriverA")));

        // B starts once A hosts the room server, so only one of them binds its port.
        string logA = Path.Combine(dir, "a", "data", "overtake.log");
        for (int i = 0; i < 600 && !first.IsCompleted && !(File.Exists(logA) && ReadShared(logA).Contains("this game hosts it", StringComparison.Ordinal)); i++)
        {
            await Task.Delay(100);
        }

        (int code2, string out2, string log2) = await Task.Run(() => Window("b", port, b, ("name", "DriverB")));
        (int code1, string out1, string log1) = await first;

        Assert.True(code1 == 0, $"A: exit {code1}\n{out1}");
        Assert.True(code2 == 0, $"B: exit {code2}\n{out2}");

        // Check: every step of both players ran (a failed wait logs its cause and quits early).
        Assert.True(log1.Contains("steps: quit", StringComparison.Ordinal) && !log1.Contains("steps: no ", StringComparison.Ordinal), "A:\n" + log1);
        Assert.True(log2.Contains("steps: quit", StringComparison.Ordinal) && !log2.Contains("steps: no ", StringComparison.Ordinal), "B:\n" + log2);
        Assert.Contains("Creating room...", log1);
        Assert.Contains(RoomManagerIncorrect, log2);
        Assert.Contains("Room joined successfully.", log2);
        Assert.Contains("Loading map: GameOnline", log2);
        Assert.Contains("player 2's networked object 'Cars/", log1);
        Assert.Contains("player 1's networked object 'Cars/", log2);

        // Check: A left the room (its process still hosting the server) and B took over as master.
        Assert.Contains("player 2 is the room's master now", log2);
        Assert.DoesNotContain("the room server ended the connection", log2);
    }

    private const string RoomManagerIncorrect = "Incorrect password!";

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private (int Code, string Output, string Log) Window(string name, int port, string steps, params (string Key, object Value)[] prefs)
    {
        string work = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.Combine(work, "config"));
        // The daily reward asks a time address where nothing listens (the room server's port is UDP), so no
        // reward panel covers the tabs, whatever runs on the default address of this machine.
        File.WriteAllText(
            Path.Combine(work, "config", "settings.json"),
            $"{{\"roomServer\": \"local=127.0.0.1:{port}\", \"serverUri\": \"http://127.0.0.1:{port}/api/time\"}}");
        string data = Path.Combine(work, "data");
        if (prefs.Length > 0)
        {
            Directory.CreateDirectory(data);
            var values = prefs.ToDictionary(
                p => p.Key,
                p => (object)(p.Value is float f ? new Dictionary<string, object> { ["float"] = f } : new Dictionary<string, object> { ["string"] = p.Value.ToString()! }));
            File.WriteAllText(Path.Combine(data, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = 1, ["values"] = values }));
        }

        (int code, string output) = GameProcess.Run(work, ["--data-dir", data], new Dictionary<string, string> { ["OVERTAKE_STEPS"] = steps });
        string logPath = Path.Combine(data, "overtake.log");
        return (code, output, File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty);
    }
}
