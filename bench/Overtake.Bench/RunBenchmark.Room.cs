using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Scenes.Run;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Vehicles;
using Overtake.Rooms.Hosting;
using Overtake.Sandbox.Driving;

namespace Overtake.Bench;

/// <summary>
/// The same headless run in a room of four: a room server on loopback in this process, the measured game
/// creating the room on map A, and three more headless games (child processes of this benchmark) joining it and
/// driving by themselves. Every game runs at the real frame rate, so the measured one gets the others' poses at
/// the rate a player would. Its step time and the bytes its step allocates on the game thread go out as
/// <c>room4_step_ms</c> and <c>room4_step_bytes</c>; the network's own threads are not counted.
/// </summary>
public sealed partial class RunBenchmark
{
    /// <summary>The first argument that makes this program one of the room's other drivers.</summary>
    public const string RoomDriverFlag = "--run-room-driver";

    /// <summary>The game's version as the room server sees it.</summary>
    private const string RoomAppVersion = "1";

    private const int RoomPlayers = 4;

    /// <summary>Real seconds a driver stays in the room at most; the benchmark stops them before that.</summary>
    private const int DriverSeconds = 180;

    private static void RoomHeadless(BenchOutput output)
    {
        using var server = new RoomsService(IPAddress.Loopback, 0, RoomAppVersion);
        if (!server.Start(out string? error))
        {
            Console.Error.WriteLine($"run: no room server for the room of {RoomPlayers}: {error}");
            return;
        }

        string room = "bench-run-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var drivers = new List<Process>();
        try
        {
            InMap(null, (server.Port, room), host =>
            {
                // The measured game made the room and is its master; the others join it now.
                for (int i = 1; i < RoomPlayers; i++)
                {
                    if (StartDriver(server.Port, room) is { } p)
                    {
                        drivers.Add(p);
                    }
                }

                AutoDriver driver = AutoDriver.Install();
                RoomClient client = NetworkClient.Client;
                if (!PacedUntil(host, () => client.PlayerList.Length == RoomPlayers && RemoteViews(client) == RoomPlayers - 1, 120))
                {
                    Console.Error.WriteLine($"run: the room of {RoomPlayers} did not fill within 120 s ({client.PlayerList.Length} players, {RemoteViews(client)} cars of others)");
                    return;
                }

                PacedFrames(host, WarmupSteps);
                PacedUntil(host, () => (VehicleRegistry.Instance.PlayerVehicle?.Speed ?? 0f) >= driver.cruiseSpeed - 5f, 40);

                Vector3[] before = RemotePositions(client);
                var times = new double[Steps];
                long next = Stopwatch.GetTimestamp();
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Steps; i++)
                {
                    next = WaitForSlot(next);
                    long start = Stopwatch.GetTimestamp();
                    host.Frame();
                    times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                }

                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                Vector3[] after = RemotePositions(client);
                double moved = 0;
                for (int i = 0; i < Math.Min(before.Length, after.Length); i++)
                {
                    moved += Vector3.Distance(before[i], after[i]);
                }

                output.Report("room4_step_ms", Measure.Median(times) * 1e3, "ms");
                output.Report("room4_step_bytes", bytes / (double)Steps, "B");
                output.Report("room4_players", client.PlayerList.Length, "players");

                // The others' cars must really have driven while the steps were timed.
                output.Report("room4_others_moved_m", after.Length == 0 ? 0 : moved / after.Length, "m");
            });
        }
        finally
        {
            foreach (Process p in drivers)
            {
                StopDriver(p);
            }
        }
    }

    /// <summary>
    /// One of the room's other drivers (this program started with <see cref="RoomDriverFlag"/>, the room server's
    /// port and the room's name): a headless game that joins the room, drives by itself at the real frame rate
    /// and leaves after <see cref="DriverSeconds"/> or when its standard input closes.
    /// </summary>
    public static int RoomDriver(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int port))
        {
            Console.Error.WriteLine($"usage: Overtake.Bench {RoomDriverFlag} PORT ROOM");
            return 2;
        }

        bool parentGone = false;
        var watch = new Thread(() =>
        {
            // The benchmark closes our standard input when it is done (or dies).
            try
            {
                while (Console.In.Read() >= 0)
                {
                }
            }
            catch (IOException)
            {
            }

            Volatile.Write(ref parentGone, true);
        })
        { IsBackground = true };
        watch.Start();

        int result = 1;
        InMap(null, (port, args[1]), host =>
        {
            AutoDriver.Install();
            Console.WriteLine("driving");
            var clock = Stopwatch.StartNew();
            long next = Stopwatch.GetTimestamp();
            while (!Volatile.Read(ref parentGone) && clock.Elapsed.TotalSeconds < DriverSeconds && NetworkClient.InRoom)
            {
                next = WaitForSlot(next);
                host.Frame();
            }

            result = 0;
        });
        return result;
    }

    private static Process? StartDriver(int port, string room)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Overtake.Bench.dll"));
        psi.ArgumentList.Add(RoomDriverFlag);
        psi.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(room);
        try
        {
            Process p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    Console.Error.WriteLine("run: room driver: " + e.Data);
                }
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return p;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"run: a room driver could not start: {e.Message}");
            return null;
        }
    }

    private static void StopDriver(Process p)
    {
        try
        {
            p.StandardInput.Close();
            if (!p.WaitForExit(10000))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        finally
        {
            p.Dispose();
        }
    }

    private static int RemoteViews(RoomClient client)
    {
        int n = 0;
        foreach (NetworkView v in client.Views)
        {
            if (!v.IsMine && !v.IsDestroyed && v.GameObject.GetComponent<KP_PlayerHandler>() != null)
            {
                n++;
            }
        }

        return n;
    }

    private static Vector3[] RemotePositions(RoomClient client) =>
        client.Views.Where(v => !v.IsMine && !v.IsDestroyed).OrderBy(v => v.ViewId).Select(v => v.Transform.Position).ToArray();

    /// <summary>Frames at the real frame rate until the condition holds; false when it did not within the real seconds given.</summary>
    private static bool PacedUntil(HeadlessHost host, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        long next = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            next = WaitForSlot(next);
            host.Frame();
        }

        return true;
    }

    private static void PacedFrames(HeadlessHost host, int frames)
    {
        long next = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            next = WaitForSlot(next);
            host.Frame();
        }
    }

    /// <summary>Waits until the timestamp <paramref name="slot"/> and gives the next one a step later; a late frame does not make the next ones hurry.</summary>
    private static long WaitForSlot(long slot)
    {
        long step = (long)(Time.FixedDeltaTime * Stopwatch.Frequency);
        long now = Stopwatch.GetTimestamp();
        while (now < slot)
        {
            long left = slot - now;
            if (left > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }

            now = Stopwatch.GetTimestamp();
        }

        return Math.Max(slot + step, now);
    }
}
