/*
 * Kills a real server process during concurrent payments and checks that its SQLite file is intact
 * and holds every payment the server had confirmed. StartServer launches the executable on the
 * test's data directory and reads the address from its output. Eight writers note a payment's key
 * only after reading the confirmation, so the noted keys are the least the file must contain. The
 * file is examined while no server is running, and a second server is then started on the same
 * directory to show that it can still be used.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Overtake.Backend;

namespace Overtake.Server.Tests.Backend;

public sealed class CrashSafetyTests : IDisposable
{
    /// <summary>
    /// Both server starts use this one directory; that is what makes the second start a test of the
    /// surviving file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "overtake-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections in the test process could keep the file open and block the deletion.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the server executable on a free port; returns the process and its address.</summary>
    private (Process Process, Uri Base) StartServer()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The server is run as a separate process, so that killing it leaves the test itself
        // alive.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Overtake.Server.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add("--backend-url");
        start.ArgumentList.Add("http://127.0.0.1:0/");
        start.ArgumentList.Add("--no-rooms");
        Process process = Process.Start(start)!;
        // The lines are discarded, but they must be read: a full error pipe would block the
        // server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // One deadline covers the whole start; each line read below gets only the time that is
        // left.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        string seen = string.Empty;
        while (DateTime.UtcNow < deadline)
        {
            Task<string?> line = process.StandardOutput.ReadLineAsync();
            // Wait returns false on timeout, and a null line means the output ended, as when the
            // process exits early. Result is read only after Wait succeeds, so it cannot block
            // past the deadline.
            Assert.True(line.Wait(deadline - DateTime.UtcNow) && line.Result != null, "the server did not start within 30 s: " + seen);
            Match m = Regex.Match(line.Result!, @"backend listening at (\S+)");
            if (m.Success)
            {
                return (process, new Uri(m.Groups[1].Value));
            }

            // Keeps the lines that did not match, so a failed start can show what the server
            // printed.
            seen += line.Result + "\n";
        }

        Assert.Fail("the server did not start within 30 s: " + seen);
        // Not reached, since Assert.Fail throws, but the compiler requires a return value here.
        return default;
    }

    [Fact]
    public async Task The_database_survives_the_server_killed_during_writes_with_no_paid_donation_lost()
    {
        (Process server, Uri baseUri) = StartServer();
        // Eight writers add to it at once while the main flow polls its count, so it has to be a
        // concurrent collection.
        var paidKeys = new System.Collections.Concurrent.ConcurrentBag<string>();
        long userId;
        try
        {
            using var app = new HttpClient { BaseAddress = baseUri };
            app.DefaultRequestHeaders.Add("X-App-Id", BackendOptions.DefaultAppId);
            app.DefaultRequestHeaders.Add("X-Api-Key", BackendOptions.DefaultApiKey);
            app.DefaultRequestHeaders.Add("X-Client-Key", BackendOptions.DefaultClientKey);
            // Registering is enough: orders name the user by id, so no login is needed.
            JsonElement account = await (await app.PostAsJsonAsync("api/register", new { login = "zk_tq_kill", password = "kill-me-now" })).Content.ReadFromJsonAsync<JsonElement>();
            userId = account.GetProperty("user_id").GetInt64();

            // Eight writers order and pay in a loop; the server is killed while they are at it.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            Task[] writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                using var http = new HttpClient { BaseAddress = baseUri };
                // The two limits end the loop even if the kill never comes.
                for (int i = 0; i < 5000 && !stop.IsCancellationRequested; i++)
                {
                    try
                    {
                        var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = (8 + (i % 4)).ToString(), ["userid"] = userId.ToString(), ["email"] = $"w{w}-{i}@example.org" });
                        string page = await (await http.PostAsync("pay.php", form, stop.Token)).Content.ReadAsStringAsync(stop.Token);
                        // The page address is absolute, so it takes precedence over the client's
                        // base address.
                        HttpResponseMessage paid = await http.PostAsync(page, null, stop.Token);
                        // The key counts only once the confirmation has arrived in full. A payment
                        // stored just before the kill whose reply was lost is left out, because
                        // the server never confirmed it to the client.
                        if ((await paid.Content.ReadAsStringAsync(stop.Token)).Contains("Payment received"))
                        {
                            // Takes the last path segment, the part compared with pay_key later:
                            // an address ending in pay/abc gives abc.
                            paidKeys.Add(page[(page.LastIndexOf('/') + 1)..]);
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                    {
                        // Broken connections are expected once the server is dead; returning
                        // quietly keeps Task.WhenAll from throwing.
                        return;
                    }
                }
            })).ToArray();

            DateTime until = DateTime.UtcNow.AddSeconds(15);
            // Waits for 300 payments or 15 seconds. That is less than the writers' 20-second
            // limit, so a slow machine still has them at work when the kill comes.
            while (paidKeys.Count < 300 && DateTime.UtcNow < until)
            {
                await Task.Delay(20);
            }

            server.Kill(entireProcessTree: false); // SIGKILL
            server.WaitForExit(10_000);
            // After this no writer can add a key, so the set is final before it is compared.
            await Task.WhenAll(writers);
        }
        finally
        {
            // Reached with a live process only if something above threw before the kill.
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        // Guards against an empty success: with few or no confirmed payments the comparison below
        // would prove little.
        Assert.True(paidKeys.Count >= 50, $"only {paidKeys.Count} payments went through before the kill");

        // Check: the file is whole, and every payment the server confirmed is there, paid.
        string file = Path.Combine(dir, BackendDatabase.FileName);
        // Without pooling, disposing the connection really closes the file before the second
        // server opens it.
        using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using SqliteCommand check = c.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
            using SqliteCommand paid = c.CreateCommand();
            // Nothing in this test claims a donation, so paid rows are still at status 2.
            paid.CommandText = "SELECT pay_key FROM Donats_list WHERE pay_status = 2";
            var stored = new HashSet<string>();
            using SqliteDataReader r = paid.ExecuteReader();
            while (r.Read())
            {
                stored.Add(r.GetString(0));
            }

            // Checked in one direction only: the file may hold extra payments whose confirmation
            // was cut off, but none that was confirmed may be missing.
            Assert.DoesNotContain(paidKeys, k => !stored.Contains(k));
        }

        // Check: a restarted server opens the same file and answers.
        (Process again, Uri againBase) = StartServer();
        try
        {
            using var http = new HttpClient { BaseAddress = againBase };
            // An answer over HTTP shows that the server got through its start-up with the file the
            // killed one left behind.
            Assert.Contains("unixtime", await http.GetStringAsync("api/time"));
        }
        finally
        {
            again.Kill();
            again.WaitForExit(10_000);
            again.Dispose();
        }
    }
}
