using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Overtake.Backend;

namespace Overtake.Bench;

/// <summary>
/// The makers' backend as the server executable runs it, pinned to one core (taskset), with its SQLite file
/// in a temporary folder; 32 clients in this process on loopback, kept off the server's core. Claims of paid Donations (status 2 to 3),
/// table reads (the item list and a device's poll) and logins (the real slow password hash), each for a few
/// seconds; p99 is the reads' latency.
/// </summary>
public sealed partial class BackendBenchmark : IBenchmark
{
    private const int Clients = 32;
    private const int PaidPerClient = 120;
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(5);

    public string Name => "backend";

    public void Run(BenchOutput output) => RunAsync(output).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchOutput output)
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("overtake-bench-backend-");
        (Process server, Uri baseUri) = StartServer(dir.FullName);
        try
        {
            var clients = new HttpClient[Clients];
            var users = new long[Clients];
            await Parallel.ForAsync(0, Clients, async (i, _) =>
            {
                clients[i] = App(baseUri);
                string name = "zk_tq_bench" + i;
                (await clients[i].PostAsJsonAsync("api/register", new { login = name, password = "bench-password" })).EnsureSuccessStatusCode();
                users[i] = await LogIn(clients[i], name);
            });

            // Paid Donations to claim, ordered and paid through the payment side.
            var donations = new long[Clients][];
            await Parallel.ForAsync(0, Clients, async (i, _) =>
            {
                using var http = new HttpClient { BaseAddress = baseUri };
                for (int k = 0; k < PaidPerClient; k++)
                {
                    var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = (8 + (k % 4)).ToString(), ["userid"] = users[i].ToString(), ["email"] = "bench@example.org" });
                    string page = await (await http.PostAsync("pay.php", form)).Content.ReadAsStringAsync();
                    (await http.PostAsync(page, null)).EnsureSuccessStatusCode();
                }

                donations[i] = (await Rows(clients[i], new { })).Select(r => r.GetProperty("id").GetInt64()).ToArray();
            });

            var next = new int[Clients];
            (int claims, double claimSeconds, double claimP99) = await Load(Phase, async i =>
            {
                long id = donations[i][next[i]++];
                var body = new { record = new { id, pay_status = 3 }, fields = Array.Empty<string>() };
                HttpResponseMessage reply = await clients[i].PostAsJsonAsync("api/update/donate/addingPurchases/", body);
                JsonElement answer = await reply.Content.ReadFromJsonAsync<JsonElement>();
                if (answer.GetProperty("rows_changed").GetInt32() != 1)
                {
                    throw new InvalidOperationException("a paid Donation was not claimed");
                }
            }, PaidPerClient);
            output.Report("claims_per_s", claims / claimSeconds, "1/s");
            output.Report("claims_p99_ms", claimP99, "ms");

            // The reads a device makes: the item list at every menu visit and the poll of its own Donations.
            server.Refresh();
            TimeSpan cpuBefore = server.TotalProcessorTime;
            (int reads, double readSeconds, double readP99) = await Load(Phase, i => (i % 2 == 0) ? Rows(clients[i], "editorAPI/getDonateItems/", new { }) : Rows(clients[i], "donate/check/", new { pay_status = 1 }), int.MaxValue);
            server.Refresh();
            double cpu = (server.TotalProcessorTime - cpuBefore).TotalSeconds;
            output.Report("reads_per_s", reads / readSeconds, "1/s");
            output.Report("p99_ms", readP99, "ms");

            // On a machine shared with other work the pinned core is not the server's alone; this is its own rate.
            output.Report("reads_per_server_cpu_s", reads / cpu, "1/s");

            (int logins, double loginSeconds, double loginP99) = await Load(Phase, i => LogIn(App(baseUri), "zk_tq_bench" + i), int.MaxValue);
            output.Report("logins_per_s", logins / loginSeconds, "1/s");
            output.Report("logins_p99_ms", loginP99, "ms");
        }
        finally
        {
            server.Kill();
            server.WaitForExit(5000);
            server.Dispose();
            try
            {
                dir.Delete(true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Every client repeats the call until the time or its own count runs out; answers calls made, seconds taken and the p99 in ms.</summary>
    private static async Task<(int Count, double Seconds, double P99)> Load(TimeSpan time, Func<int, Task> call, int perClient)
    {
        var latencies = new List<double>[Clients];
        var clock = Stopwatch.StartNew();
        await Parallel.ForAsync(0, Clients, new ParallelOptions { MaxDegreeOfParallelism = Clients }, async (i, _) =>
        {
            var mine = latencies[i] = new List<double>();
            for (int n = 0; n < perClient && clock.Elapsed < time; n++)
            {
                long start = Stopwatch.GetTimestamp();
                await call(i);
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
        double seconds = clock.Elapsed.TotalSeconds;
        double[] all = latencies.SelectMany(l => l).Order().ToArray();
        return (all.Length, seconds, all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(all.Length * 0.99) - 1)]);
    }

    private static HttpClient App(Uri baseUri)
    {
        var client = new HttpClient { BaseAddress = baseUri };
        client.DefaultRequestHeaders.Add("X-App-Id", BackendOptions.DefaultAppId);
        client.DefaultRequestHeaders.Add("X-Api-Key", BackendOptions.DefaultApiKey);
        client.DefaultRequestHeaders.Add("X-Client-Key", BackendOptions.DefaultClientKey);
        return client;
    }

    private static async Task<long> LogIn(HttpClient client, string name)
    {
        HttpResponseMessage reply = await client.PostAsJsonAsync("api/login", new { login = name, password = "bench-password" });
        reply.EnsureSuccessStatusCode();
        JsonElement body = await reply.Content.ReadFromJsonAsync<JsonElement>();
        client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", body.GetProperty("token").GetString());
        return body.GetProperty("user_id").GetInt64();
    }

    private static Task<JsonElement[]> Rows(HttpClient client, object filter) => Rows(client, "donate/check/", filter);

    private static async Task<JsonElement[]> Rows(HttpClient client, string path, object filter)
    {
        HttpResponseMessage reply = await client.PostAsJsonAsync("api/read/" + path, filter);
        reply.EnsureSuccessStatusCode();
        JsonElement body = await reply.Content.ReadFromJsonAsync<JsonElement>();
        return body.GetProperty("rows").EnumerateArray().ToArray();
    }

    /// <summary>The server executable on one core (the last one, away from this process's busiest threads).</summary>
    private static (Process Process, Uri Base) StartServer(string dataDir)
    {
        string core = (Environment.ProcessorCount - 1).ToString();
        bool pin = File.Exists("/usr/bin/taskset");
        var start = new ProcessStartInfo(pin ? "/usr/bin/taskset" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (pin)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(core);
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Overtake.Server.dll"));
        foreach (string a in new[] { "--data-dir", dataDir, "--backend-url", "http://127.0.0.1:0/", "--logins-per-minute", "100000000", "--no-rooms" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DOTNET_gcServer"] = "0";
        Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string line;
        Match m;
        do
        {
            line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server stopped before it listened");
            m = Regex.Match(line, @"backend listening at (\S+)");
        }
        while (!m.Success);

        bool alone = pin && KeepOffCore(Environment.ProcessorCount - 1);
        Console.Error.WriteLine(pin ? $"backend server pinned to core {core}{(alone ? ", the clients kept off it" : string.Empty)}" : "taskset missing: the backend server is not pinned to one core");
        return (process, new Uri(m.Groups[1].Value));
    }

    /// <summary>
    /// Moves every thread of this process (the clients) off the server's core, so that core does the server's
    /// work only; threads made later inherit it. False where that cannot be done.
    /// </summary>
    private static bool KeepOffCore(int core)
    {
        if (!OperatingSystem.IsLinux() || core < 1 || core >= 64)
        {
            return false;
        }

        ulong mask = (1UL << core) - 1;
        bool all = true;
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            if (int.TryParse(Path.GetFileName(task), out int tid))
            {
                all &= SetAffinity(tid, sizeof(ulong), ref mask) == 0;
            }
        }

        return all;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "sched_setaffinity")]
    private static partial int SetAffinity(int tid, nint size, ref ulong mask);
}
