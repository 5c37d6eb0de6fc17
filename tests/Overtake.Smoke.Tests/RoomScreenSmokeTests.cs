using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Overtake.Tests.Shared;
using Xunit.Abstractions;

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

    private readonly ITestOutputHelper output;

    public RoomScreenSmokeTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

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

    [Theory]
    [InlineData(0, "<sprite=7>")]
    [InlineData(3, "")]
    public async Task A_password_room_is_found_refused_joined_and_shared_with_paint_traffic_chat_and_crash(int map, string mapMark)
    {
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }

        string s = dir;

        // A paints its car in the garage before it opens the Online tab (the paint is published when the lobby is
        // joined): a magenta from the picker's hue bar, then strong and bright from its square. It has driven past
        // the heavy-traffic and autobahn locks, so it can pick density 2 and any map.
        string a = string.Join("; ", "wait 2", "press UpdatePanel/Card/Close", "wait 1", "press TabTuning", "wait 0.6", "press OpenPaint", "wait 0.3",
            "click ColorPicker 0.94 0.17", "click ColorPicker 0.8 0.05", $"shot {s}/a-paint.png", "press PayPaint", "wait 1",
            "press TabOnline", "wait 3", "press CarDensity/CarDensity2", $"press SelectedMap/SelectedMap{map}", "type PasswordRoomInput pw42", $"shot {s}/a-form.png",
            "press RoomForm/CreateRoom", "until RoomChat/ChatButton", "wait 2", $"shot {s}/a-run.png",
            // Both drive off once B's car is here, so their traffic is around the same stretch of road.
            "cars 2", $"shot {s}/a-meet.png", "drive", Samples(Probes), $"shot {s}/a-driving.png",
            "see Message hello from B", $"shot {s}/a-hud.png", "press RoomChat/ChatButton", "see ChatText hello from B",
            $"shot {s}/a-chat.png", "press RoomChat/ChatButton", "crash", "wait 2", $"shot {s}/a-crash.png",
            "press ExitMenu", "until TabOnline", $"shot {s}/a-left.png", "wait 10", "quit");
        string b = string.Join("; ", Open, "see Room0/RoomName <sprite=0>", mapMark.Length > 0 ? $"see Room0/RoomName {mapMark}" : "wait 0",
            "see Room0/PlayerCount <sprite=3>", $"shot {s}/b-list.png", "press RoomList/Room0/Join", "until PasswordPanel",
            "type PasswordRoomEnter wrong", "press JoinWithPassword", "see PushText Incorrect password!", $"shot {s}/b-wrong.png",
            "press PushPanel/Close", "type PasswordRoomEnter pw42", "press JoinWithPassword", "until RoomChat/ChatButton",
            "cars 2", $"shot {s}/b-meet.png", "drive", Samples(Probes + 16), $"shot {s}/b-driving.png",
            "press RoomChat/ChatButton", "type MessageInput hello from B", "press ChatPanel/Send",
            "see ChatText hello from B", $"shot {s}/b-chat.png", "press RoomChat/ChatButton", "see Message crashed",
            $"shot {s}/b-crash.png", "see Message left the room", "wait 2", Samples(12), $"shot {s}/b-alone.png", "quit");

        Task<(int, string, string)> first = Task.Run(() => Window("a", port, a, ("distance", 1200f), ("name", "DriverA"), ("Money", 300000)));

        // B starts once A hosts the room server, so only one of them binds its port.
        string logA = Path.Combine(dir, "a", "data", "overtake.log");
        for (int i = 0; i < 600 && !first.IsCompleted && !(File.Exists(logA) && GameProcess.ReadShared(logA).Contains("this game hosts it", StringComparison.Ordinal)); i++)
        {
            await Task.Delay(100);
        }

        (int code2, string out2, string log2) = await Task.Run(() => Window("b", port, b, ("name", "DriverB")));
        (int code1, string out1, string log1) = await first;
        KeepShots($"room-map{map}");

        Assert.True(code1 == 0, $"A: exit {code1}\n{out1}");
        Assert.True(code2 == 0, $"B: exit {code2}\n{out2}");

        // Check: every step of both players ran (a failed wait logs its cause and quits early).
        Assert.True(log1.Contains("steps: quit", StringComparison.Ordinal) && !log1.Contains("steps: no ", StringComparison.Ordinal), "A:\n" + log1);
        Assert.True(log2.Contains("steps: quit", StringComparison.Ordinal) && !log2.Contains("steps: no ", StringComparison.Ordinal), "B:\n" + log2);
        Assert.Contains("Creating room...", log1);
        Assert.Contains(RoomManagerIncorrect, log2);
        Assert.Contains("Room joined successfully.", log2);
        Assert.Contains("Loading map: " + MapScenes[map], log2);
        Assert.Contains("player 2's networked object 'Cars/", log1);
        Assert.Contains("player 1's networked object 'Cars/", log2);

        List<ProbeList> listsA = ReadProbes("a");
        List<ProbeList> listsB = ReadProbes("b");

        // Check: A's car is drawn on B's screen in the paint A bought, and differs from B's own unpainted car.
        ProbeCar paintedA = listsA.SelectMany(l => l.Cars).Last(c => c.Owner == "mine");
        ProbeCar seenOnB = listsB.SelectMany(l => l.Cars).Last(c => c.Owner == "remote");
        ProbeCar ownB = listsB.SelectMany(l => l.Cars).Last(c => c.Owner == "mine");
        Assert.True(paintedA.Paint.X > 0.6f && paintedA.Paint.Y < 0.3f && paintedA.Paint.Z > 0.6f, $"A's car is not magenta: {paintedA.Paint}");
        Assert.True(Vector3.Distance(paintedA.Paint, seenOnB.Paint) < 0.01f, $"B shows A's car in {seenOnB.Paint}, A painted it {paintedA.Paint}");
        Assert.True(Vector3.Distance(ownB.Paint, seenOnB.Paint) > 0.2f, $"B's own car has A's paint too: {ownB.Paint}");

        // Check: each window has the other's car moving along the road.
        foreach ((string who, List<ProbeList> lists) in new[] { ("A", listsA), ("B", listsB) })
        {
            List<ProbeCar> other = lists.Where(l => l.Time > 0).SelectMany(l => l.Cars).Where(c => c.Owner == "remote").ToList();
            float moved = other.Count < 2 ? 0f : Vector3.Distance(other[0].Position, other[^1].Position);
            Assert.True(moved > 50f, $"{who} saw the other's car move {moved:F1} m over {other.Count} lists");
        }

        // Check: both show the same traffic: the same pool car at the same place at the same network time.
        // Each device brakes its own copy of a car by its own rays and keeps its own step clock, so a car stuck
        // behind a player on one screen is a few metres off on the other until the next placement or message.
        TrafficMatch match = CompareTraffic(listsA, listsB);
        output.WriteLine($"map {map}: {match}");
        Assert.True(match.Pairs >= 20 && match.Median <= 1.5f && match.Tenth <= 5f && match.Elsewhere <= match.Pairs / 4, match.ToString());

        // Check: A left the room (its process still hosting the server) and B took over as master.
        Assert.Contains("player 2 is the room's master now", log2);
        Assert.DoesNotContain("the room server ended the connection", log2);

        // Check: B's traffic goes on after A left; on the shared map the new master places it itself.
        List<ProbeList> alone = listsB.TakeLast(12).ToList();
        Assert.True(alone.All(l => l.Traffic.Count > 0), "B has no traffic after A left: " + string.Join(", ", alone.Select(l => l.Traffic.Count)));
        string firstId = alone[0].Traffic.Keys.First();
        ProbeList? later = alone.LastOrDefault(l => l.Traffic.ContainsKey(firstId));
        Assert.True(later != null && Vector3.Distance(alone[0].Traffic[firstId], later.Traffic[firstId]) > 5f, $"B's traffic car {firstId} stands still after A left");
    }

    private const string RoomManagerIncorrect = "Incorrect password!";

    // Lists each window writes while both drive, a quarter of a second apart.
    private const int Probes = 40;

    private static readonly string[] MapScenes = { "GameOnline", "GameOnlineNight", "Autobahn", "AutobahnRoom" };

    /// <summary>One probe list: the network time its places belong to, the traffic by pool id, and the cars.</summary>
    private sealed record ProbeList(double Time, Dictionary<string, Vector3> Traffic, List<ProbeCar> Cars);

    private sealed record ProbeCar(string Owner, Vector3 Position, Vector3 Paint);

    private sealed record TrafficMatch(int Pairs, int Within1m, float Median, float Tenth, float Worst, string WorstCar, int Elsewhere, int Fresh)
    {
        public override string ToString() =>
            $"{Within1m} of {Pairs} traffic places within 1 m of the other window's at the same network time: median {Median:F2} m, "
            + $"9 in 10 within {Tenth:F2} m, worst {Worst:F2} m (car {WorstCar}); {Elsewhere} more on another stretch, {Fresh} just placed";
    }

    private static string Samples(int count) => string.Join("; ", Enumerable.Repeat("probe; wait 0.25", count));

    /// <summary>Copies every screenshot to artifacts/shots, named after the run, and both windows' probe lists beside them, to look at.</summary>
    private void KeepShots(string prefix)
    {
        foreach (string png in Directory.GetFiles(dir, "*.png"))
        {
            File.Copy(png, Path.Combine(WindowSession.ShotsFolder, $"{prefix}-{Path.GetFileName(png)}"), true);
        }

        foreach (string name in new[] { "a", "b" })
        {
            string from = Path.Combine(dir, name, "probe");
            string to = Path.Combine(WindowSession.ShotsFolder, $"{prefix}-probe-{name}");
            Directory.CreateDirectory(to);
            foreach (string list in Directory.Exists(from) ? Directory.GetFiles(from, "ui-*.txt") : [])
            {
                File.Copy(list, Path.Combine(to, Path.GetFileName(list)), true);
            }

            string log = Path.Combine(dir, name, "data", "overtake.log");
            if (File.Exists(log))
            {
                File.Copy(log, Path.Combine(to, "overtake.log"), true);
            }
        }
    }

    /// <summary>The window's probe lists in the order written; lines: kind, path, text, x, y, w, h, then clock and world place.</summary>
    private List<ProbeList> ReadProbes(string name)
    {
        string folder = Path.Combine(dir, name, "probe");
        var lists = new List<ProbeList>();
        IEnumerable<string> files = Directory.Exists(folder) ? Directory.GetFiles(folder, "ui-*.txt") : [];
        foreach (string file in files.OrderBy(f => int.Parse(Path.GetFileNameWithoutExtension(f)[3..], CultureInfo.InvariantCulture)))
        {
            double time = 0;
            var traffic = new Dictionary<string, Vector3>();
            var cars = new List<ProbeCar>();
            foreach (string line in File.ReadAllLines(file))
            {
                string[] f = line.Split('\t');
                if (f[0] is not ("Traffic" or "Car") || f.Length < 11 || f[7].Length == 0)
                {
                    continue;
                }

                time = double.Parse(f[7], CultureInfo.InvariantCulture);
                var place = new Vector3(Float(f[8]), Float(f[9]), Float(f[10]));
                if (f[0] == "Traffic" && f[2].Length > 0)
                {
                    traffic[f[2]] = place;
                }
                else if (f[0] == "Car")
                {
                    float[] paint = f[12].Length > 0 ? f[12].Split(',').Select(Float).ToArray() : [0f, 0f, 0f];
                    cars.Add(new ProbeCar(f[2], place, new Vector3(paint[0], paint[1], paint[2])));
                }
            }

            lists.Add(new ProbeList(time, traffic, cars));
        }

        return lists;
    }

    private static float Float(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Lays A's lists on B's: for each of A's lists, B's two lists around its network time (at most a second
    /// apart) give each pool car's place by linear interpolation; a car listed in all three is a pair. Left out:
    /// a car placed or moved at once on either side in the last 1.2 s (the master's next message, a second
    /// later, brings it on the other side), and a car more than 50 m off, which is the same pool car on
    /// another stretch of road (each device places its cars around its own player).
    /// </summary>
    private static TrafficMatch CompareTraffic(List<ProbeList> a, List<ProbeList> b)
    {
        List<ProbeList> timedA = a.Where(l => l.Time > 0).OrderBy(l => l.Time).ToList();
        List<ProbeList> timedB = b.Where(l => l.Time > 0).OrderBy(l => l.Time).ToList();
        Dictionary<string, List<double>> placedA = Placements(timedA);
        Dictionary<string, List<double>> placedB = Placements(timedB);
        bool Fresh(Dictionary<string, List<double>> placed, string id, double t) =>
            placed.TryGetValue(id, out List<double>? times) && times.Any(p => t - p is >= 0 and <= 1.2);

        var distances = new List<(float D, string Id)>();
        int elsewhere = 0;
        int fresh = 0;
        foreach (ProbeList la in timedA)
        {
            int i = timedB.FindLastIndex(l => l.Time <= la.Time);
            if (i < 0 || i + 1 >= timedB.Count || timedB[i + 1].Time - timedB[i].Time > 1.0)
            {
                continue;
            }

            ProbeList b0 = timedB[i];
            ProbeList b1 = timedB[i + 1];
            float f = (float)((la.Time - b0.Time) / Math.Max(1e-6, b1.Time - b0.Time));
            foreach ((string id, Vector3 placeA) in la.Traffic)
            {
                if (!b0.Traffic.TryGetValue(id, out Vector3 p0) || !b1.Traffic.TryGetValue(id, out Vector3 p1))
                {
                    continue;
                }

                if (Fresh(placedA, id, la.Time) || Fresh(placedB, id, b1.Time))
                {
                    fresh++;
                    continue;
                }

                float d = Vector3.Distance(placeA, Vector3.Lerp(p0, p1, f));
                if (d > 50f)
                {
                    elsewhere++;
                    continue;
                }

                distances.Add((d, id));
            }
        }

        if (distances.Count == 0)
        {
            return new TrafficMatch(0, 0, float.NaN, float.NaN, float.NaN, "-", elsewhere, fresh);
        }

        distances.Sort((x, y) => x.D.CompareTo(y.D));
        return new TrafficMatch(
            distances.Count,
            distances.Count(x => x.D <= 1f),
            distances[distances.Count / 2].D,
            distances[(int)(distances.Count * 0.9)].D,
            distances[^1].D,
            distances[^1].Id,
            elsewhere,
            fresh);
    }

    /// <summary>When each pool car appeared in a window's lists or moved further than driving allows between two lists.</summary>
    private static Dictionary<string, List<double>> Placements(List<ProbeList> lists)
    {
        var placed = new Dictionary<string, List<double>>();
        for (int k = 0; k < lists.Count; k++)
        {
            foreach ((string id, Vector3 p) in lists[k].Traffic)
            {
                bool jumped = k == 0 || !lists[k - 1].Traffic.TryGetValue(id, out Vector3 before)
                    || Vector3.Distance(before, p) > (60f * (lists[k].Time - lists[k - 1].Time)) + 2f;
                if (jumped)
                {
                    (placed.TryGetValue(id, out List<double>? times) ? times : placed[id] = new List<double>()).Add(lists[k].Time);
                }
            }
        }

        return placed;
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
                p => (object)(p.Value switch
                {
                    float f => new Dictionary<string, object> { ["float"] = f },
                    int n => new Dictionary<string, object> { ["int"] = n },
                    _ => new Dictionary<string, object> { ["string"] = p.Value.ToString()! },
                }));
            File.WriteAllText(Path.Combine(data, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = 1, ["values"] = values }));
        }

        (int code, string output) = GameProcess.Run(
            work,
            ["--data-dir", data],
            new Dictionary<string, string> { ["OVERTAKE_STEPS"] = steps, ["OVERTAKE_PROBE_DIR"] = Path.Combine(work, "probe") });
        string logPath = Path.Combine(data, "overtake.log");
        return (code, output, File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty);
    }
}
