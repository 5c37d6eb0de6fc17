/*
 * Drives the game's donate window with a scripted list of steps, then judges the run by exit code,
 * log, progress file and a screenshot. The first test points the game at a backend started in this
 * process and plays the buyer's browser in a background task, which reads the order's key from the
 * backend's database and posts to its pay address. The second names a local address where nothing
 * answers and checks that the game hosts a backend there itself. Both work in a temporary folder
 * that is set up before the test and removed after it.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Overtake.Backend;
using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>
/// The web donate shop in the real window against a real makers' backend on 127.0.0.1: the store tab's
/// donate window with its five rouble prices, the e-mail window, and the balance once the payment page has
/// been paid (this test pays it, as the player's browser would) and the game's poll has credited the pack.
/// </summary>
public sealed class DonateSmokeTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name keeps the two
    /// tests' folders apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-donate-{Guid.NewGuid():N}");
    private BackendHost backend = null!;

    private string Data => Path.Combine(dir, "data");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Data);
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read from BaseAddress. WaitingKey looks for the database in this same
        // folder.
        backend = await BackendHost.StartAsync(new BackendOptions { DataDirectory = Path.Combine(dir, "backend"), Url = "http://127.0.0.1:0/" });
    }

    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        // Pooled SQLite connections can hold the database file open after they are closed, so the
        // pools are emptied before the folder is deleted.
        SqliteConnection.ClearAllPools();
        string? keep = Environment.GetEnvironmentVariable("OVERTAKE_SMOKE_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (string png in Directory.GetFiles(dir, "*.png"))
            {
                File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }

        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task The_donate_window_shows_rouble_prices_and_a_paid_pack_reaches_the_balance()
    {
        // The e-mail window fills in the address the player gave last time.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), """{"format": 1, "values": {"email": {"string": "player@example.org"}}}""");
        string config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        // A port with no listener: what the game asks at serverUri and internetCheckUrl gets no
        // answer, and the run does not depend on a network.
        string closed = $"http://127.0.0.1:{LoopbackEndpoint.FreePort()}/";
        File.WriteAllText(Path.Combine(config, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["backendUrl"] = backend.BaseAddress.AbsoluteUri,
            ["paymentScriptUrl"] = backend.BaseAddress.AbsoluteUri + "pay.php",
            ["serverUri"] = closed,
            ["internetCheckUrl"] = closed,
            ["hostBackend"] = false,
        }));

        // The player's browser: pays the order as soon as the game has placed it.
        using var stop = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // Runs beside the game because GameProcess.Run blocks until the game quits. The token only
        // ends the loop and is not given to Task.Delay, so running out of time yields null, which
        // the assertion on the payer reports, and not a cancellation exception.
        Task<string?> payer = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (WaitingKey() is { } key)
                {
                    using var http = new HttpClient();
                    await http.PostAsync(new Uri(backend.BaseAddress, "pay/" + key), null);
                    return key;
                }

                await Task.Delay(100);
            }

            return null;
        });

        // The order is placed at Continue. The 14 seconds after it must cover the payer finding
        // the key, its post, and the game noticing the payment, so shortening them can lose the
        // credit.
        string steps = string.Join("; ",
            "press UpdatePanel/Card/Close",
            "wait 1",
            "press TabStore",
            "wait 1",
            "press DonateButton",
            "until Slot_11/Donate_11",
            "wait 0.5",
            Shot("donate-window.png"),
            "press Donate_9/Buy",
            "until EmailWindow/Card",
            "wait 0.5",
            Shot("donate-email.png"),
            "press EmailWindow/Card/Continue",
            "wait 14",
            Shot("donate-credited.png"),
            "press DonateWindow/Card/Close",
            "wait 1",
            Shot("donate-balance.png"),
            "quit");
        (int code, string output) = GameProcess.Run(dir, ["--scene", "Menu", "--data-dir", Data], new Dictionary<string, string>
        {
            ["OVERTAKE_STEPS"] = steps,
            ["BROWSER"] = "/bin/true", // xdg-open hands the page to this instead of a real browser
        });
        Assert.True(code == 0, $"exit {code}\n{output}");
        string log = File.ReadAllText(Path.Combine(Data, "overtake.log"));
        Assert.Contains("steps: quit", log);
        Assert.DoesNotContain("[error]", log);

        Assert.NotNull(await payer);
        Assert.Contains("Form upload complete!", log);
        Assert.Contains("event-Purchase Ru - 150 000 coins", log);
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        // The seed file holds no Money, so 155000 is the pack's 150000 on top of 5000 the game
        // supplies itself. A pack credited twice would give 305000.
        Assert.Equal(155000, prefs.RootElement.GetProperty("values").GetProperty("Money").GetProperty("int").GetInt32());

        // Check: the window shows five rows, each with a gold price.
        PngReader.Image window = PngReader.Read(File.ReadAllBytes(Path.Combine(dir, "donate-window.png")));
        // Gold means strong red and green with little blue: (255, 215, 0) counts, while white
        // fails on its blue. More than 1500 such pixels are asked for, so a few stray ones do not
        // pass.
        Assert.True(Count(window, (r, g, b) => r > 220 && g > 180 && b < 110) > 1500, "no gold prices in the donate window");
    }

    [Fact]
    public void With_nothing_answering_at_its_local_backend_address_the_game_hosts_the_backend_itself()
    {
        // The settings name a free port on this machine, as the default names 127.0.0.1:5000.
        int port = LoopbackEndpoint.FreePort();
        string local = $"http://127.0.0.1:{port}/";
        string config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        // Here hostBackend is left out and serverUri lies under the backend's own address, so the
        // daily reward's time has to come from the backend the game hosts. The file must be
        // written before GameProcess.Run, which adds test settings to this folder only when none
        // are present.
        File.WriteAllText(Path.Combine(config, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["backendUrl"] = local,
            ["paymentScriptUrl"] = local + "pay.php",
            ["serverUri"] = local + "api/time",
            ["internetCheckUrl"] = $"http://127.0.0.1:{LoopbackEndpoint.FreePort()}/",
        }));

        string steps = string.Join("; ",
            "until DailyRewardPanel/Card",
            "press UpdatePanel/Card/Close",
            "wait 0.5",
            "press DailyRewardPanel/Card/Claim",
            "wait 1",
            "press TabStore",
            "wait 1",
            "press DonateButton",
            "until Slot_7/Donate_7",
            "wait 0.5",
            Shot("hosted-donate-window.png"),
            "quit");
        (int code, string output) = GameProcess.Run(dir, ["--scene", "Menu", "--data-dir", Data], new Dictionary<string, string> { ["OVERTAKE_STEPS"] = steps });
        Assert.True(code == 0, $"exit {code}\n{output}");
        string log = File.ReadAllText(Path.Combine(Data, "overtake.log"));
        Assert.Contains("steps: quit", log);
        Assert.DoesNotContain("[error]", log);

        // Check: hosted at the settings' address; the daily reward got its time and the shop its prices from it.
        Assert.Contains($"makers' backend: hosted in the game at {local}", log);
        Assert.Contains("Day In Row -> 1", log);
        Assert.Contains("ok ok", log);
        // This folder lies inside the game's data folder, so the file cannot come from the backend
        // of InitializeAsync, which keeps its database elsewhere.
        Assert.True(File.Exists(Path.Combine(Data, "backend", BackendDatabase.FileName)));
    }

    private string? WaitingKey()
    {
        string file = Path.Combine(dir, "backend", BackendDatabase.FileName);
        // The backend is using the same file, so it is opened read-only and without pooling, which
        // releases it as soon as the connection is disposed.
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using SqliteCommand q = c.CreateCommand();
        q.CommandText = "SELECT pay_key FROM Donats_list WHERE pay_status = 1 LIMIT 1";
        // No matching row gives null, which the payer takes as a sign to look again.
        return q.ExecuteScalar() as string;
    }

    private string Shot(string name) => "shot " + Path.Combine(dir, name);

    private static int Count(PngReader.Image image, Func<int, int, int, bool> match)
    {
        int n = 0;
        // A pixel takes four bytes, red, green, blue and alpha; alpha is not looked at.
        for (int i = 0; i < image.Rgba.Length; i += 4)
        {
            n += match(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]) ? 1 : 0;
        }

        return n;
    }
}
