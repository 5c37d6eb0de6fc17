/*
 * Checks that a purchase is stored as a whole by killing the game around its save and reading the
 * progress file it leaves. The test builds a plan of purchase kinds and kill modes, and RunOne
 * carries out one entry: it seeds a folder, lets PlayAndKill play the steps and kill the process,
 * and has the kind's judge compare the seed with the file. It then restarts the game on the same
 * folder and judges again. Failures are collected and asserted only after the last run, so one bad
 * run does not hide the others.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Overtake.Tests.Shared;
using Xunit.Abstractions;

namespace Overtake.Smoke.Tests;

/// <summary>
/// Purchases of every kind in the real window, each cut by a SIGKILL — at the moment the store's temporary
/// file appears (the first or the second one after the purchase's click) or after a random delay — and
/// followed by a restart. After every kill the progress file must read, and hold either the payment and the
/// goods or neither. OVERTAKE_KILL_RUNS=N plays N kills over every kind and way of killing (the default is
/// a short pass that stays within a minute; OVERTAKE_KILL_MODES=none plays the purchases without a kill);
/// OVERTAKE_KILL_REPORT=FILE appends one line per kill there; OVERTAKE_KILL_KINDS=car,paint picks kinds by name.
/// </summary>
public sealed class KillSmokeTests : IDisposable
{
    // The notice of what is new, then the first panel's fade-in, during which tabs are refused.
    private const string Close = "press UpdatePanel/Card/Close; wait 1";

    /// <summary>
    /// Holds one subfolder per run; the random name keeps parallel test processes apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), $"overtake-kill-{Guid.NewGuid():N}");
    private readonly ITestOutputHelper output;
    /// <summary>
    /// Answers with the current time. It serves as the internet check in all runs and as the time
    /// server only for the daily reward.
    /// </summary>
    private readonly LoopbackEndpoint time;

    public KillSmokeTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(root);
        time = new LoopbackEndpoint(() => (200, LoopbackEndpoint.UnixTimeJson(DateTimeOffset.UtcNow.ToUnixTimeSeconds())));
    }

    private enum Outcome
    {
        /// <summary>
        /// Neither the payment nor the goods are in the file.
        /// </summary>
        Before,
        /// <summary>
        /// Payment and goods are both in the file and agree with each other.
        /// </summary>
        After,
        /// <summary>
        /// Any other combination, such as money gone without the goods; this fails the run.
        /// </summary>
        Mixed,
    }

    public void Dispose()
    {
        time.Dispose();
        try
        {
            // A file still in use must not turn a finished test into a failure, so an IOException
            // here leaves the folder behind.
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One kind of purchase: the seed progress, the steps, the step after which saves count, and the judge.</summary>
    private sealed record Purchase(string Name, string Scene, Dictionary<string, object> Seed, string[] Steps, string Trigger, Func<Prefs, Prefs, (Outcome, string)> Judge, bool Drive = false);

    /// <summary>
    /// Three things must stay in step in an entry. The trigger has to repeat one of the steps word
    /// for word, since it is searched for in the log; the seed has to afford the purchase; and the
    /// judge has to know the price or count that follows from that seed. The steps before the
    /// trigger only lead to the button, and saves made during them are ignored. The first two
    /// entries are also the ones the short pass uses, so their position matters.
    /// </summary>
    private static IReadOnlyList<Purchase> Purchases() =>
    [
        new("car", "Menu", Seed(("Money", 300000)), [Close, "press TabCarshop", "wait 0.6", "press CarInfoButton#2", "wait 0.6", "press BuyCar", "wait 1", "quit"], "press BuyCar", JudgeCar),
        new("paint", "Menu", Seed(("Money", 300000)), [Close, "press TabTuning", "wait 0.6", "press OpenPaint", "wait 0.3", "press Metallic", "wait 0.3", "press PayPaint", "wait 1", "quit"], "press PayPaint", (a, b) => JudgeGoods(a, b, "hatch_fb_color", 5000)),
        new("wheels", "Menu", Seed(("Money", 300000)), [Close, "press TabTuning", "wait 0.6", "press OpenWheels", "wait 0.3", "press WheelItem#3", "wait 0.3", "press BuyWheels", "wait 1", "quit"], "press BuyWheels", (a, b) => JudgeGoods(a, b, "hatch_wheel_index", 3500)),
        new("suspension", "Menu", Seed(("Money", 300000)), [Close, "press TabTuning", "wait 0.6", "press OpenSuspension", "wait 0.3", "press FrontHeight", "wait 0.3", "press BuySuspension", "wait 1", "quit"], "press BuySuspension", (a, b) => JudgeGoods(a, b, "hatch_susp", 3000)),
        new("ads car", "Menu", Seed(("Money", 5000), ("carAds_rally", 6)), [Close, "press TabCarshop", "wait 0.6", "press FilterAll", "wait 0.2", "press FilterAds", "wait 0.3", "press CarInfoButton#1", "wait 0.6", "press AdsOnly", "wait 16", "press AdScreen/Card/Close", "wait 1", "quit"], "press AdsOnly", JudgeAdsCar),
        new("store car", "Menu", Seed(("Money", 5000)), [Close, "press TabStore", "wait 1", "press Select_m5f", "wait 0.5", "press Offer_m5f_car/Buy", "until PurchaseDialog", "wait 0.3", "press PurchaseDialog/Panel/Buy", "wait 1", "quit"], "press PurchaseDialog/Panel/Buy", JudgeStoreCar),
        new("daily reward", "Menu", Seed(("Money", 5000)), ["until DailyRewardPanel/Card", Close, "wait 0.5", "press DailyRewardPanel/Card/Claim", "wait 1", "quit"], "press DailyRewardPanel/Card/Claim", JudgeDaily),
        new("double payout", "GameOnline", Seed(("Money", 5000)), ["until HUD/PauseButton", "wait 8", "crash", "wait 4", "press DoubleMoney", "wait 16", "press AdScreen/Card/Close", "wait 1", "quit"], "press DoubleMoney", JudgeDouble, Drive: true),
        new("game over payout", "GameOnline", Seed(("Money", 5000)), ["until HUD/PauseButton", "wait 8", "crash", "wait 3", "quit"], "crash", JudgeDouble, Drive: true),
    ];

    [Fact]
    public void A_kill_during_any_purchase_keeps_payment_and_goods_together_and_the_file_readable()
    {
        IReadOnlyList<Purchase> kinds = Purchases();
        if (Environment.GetEnvironmentVariable("OVERTAKE_KILL_KINDS") is { Length: > 0 } picked)
        {
            // Names are matched exactly, including case and spaces, so "ads car" must be written
            // with its space and no blanks may surround the commas.
            kinds = kinds.Where(k => picked.Split(',').Contains(k.Name)).ToList();
        }

        string[] modes = Environment.GetEnvironmentVariable("OVERTAKE_KILL_MODES")?.Split(',') ?? ["tmp1", "tmp2", "random"];
        var plan = new List<(Purchase Kind, string Mode)>();
        string? asked = Environment.GetEnvironmentVariable("OVERTAKE_KILL_RUNS");
        // NumberStyles.None accepts digits only. An unset variable, a sign, blanks or zero
        // therefore lead to the short pass.
        if (int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out int runs) && runs > 0)
        {
            for (int i = 0; i < runs; i++)
            {
                // The kind changes with each run and the mode only after a full round of kinds.
                // With nine kinds and three modes, runs 0 to 8 use tmp1, 9 to 17 tmp2 and 18 to 26
                // random, so 27 runs cover each pair once.
                plan.Add((kinds[i % kinds.Count], modes[(i / kinds.Count) % modes.Length]));
            }
        }
        else
        {
            // The short pass: a car bought, cut at its save, then waited for a second save (there is none),
            // and a paint cut at a random moment.
            plan.Add((kinds[0], "tmp1"));
            plan.Add((kinds[0], "tmp2"));
            plan.Add((kinds[1], "random"));
        }

        // Seeded with the process id, so the random delays differ from one test process to
        // another.
        var random = new Random(Environment.ProcessId);
        var failures = new List<string>();
        int kills = 0;
        int midSave = 0;
        int corrupt = 0;
        int mixed = 0;
        for (int i = 0; i < plan.Count; i++)
        {
            (Purchase kind, string mode) = plan[i];
            string line = RunOne(i, kind, mode, random, ref kills, ref midSave, ref corrupt, ref mixed, failures);
            output.WriteLine(line);
            string? report = Environment.GetEnvironmentVariable("OVERTAKE_KILL_REPORT");
            if (!string.IsNullOrEmpty(report))
            {
                File.AppendAllText(report, line + Environment.NewLine);
            }
        }

        string summary = $"{plan.Count} runs, {kills} kills ({midSave} with the temporary file still there), {mixed} payment/goods apart, {corrupt} unreadable files";
        output.WriteLine(summary);
        Assert.True(failures.Count == 0, summary + "\n" + string.Join("\n", failures));
        // Guards against a pass in which nothing was really cut. The division rounds down: 3
        // planned runs need 1 kill, 27 need 9. Not every run can land one, because a tmp2 run ends
        // without a kill when no second save comes.
        Assert.True(kills >= Math.Max(1, plan.Count / 3), summary + ": too few kills landed");
    }

    /// <summary>
    /// Returns the report line for one run, adds to the shared counters and appends what went wrong
    /// to the failures. One run can add more than one failure, for example when the file is mixed
    /// and the restart then changes it.
    /// </summary>
    private string RunOne(int n, Purchase kind, string mode, Random random, ref int kills, ref int midSave, ref int corrupt, ref int mixed, List<string> failures)
    {
        string dir = Path.Combine(root, $"run{n}");
        string data = Path.Combine(dir, "data");
        string config = Path.Combine(dir, "config");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(data, "prefs.json"), PrefsText(kind.Seed));
        // The daily reward needs a time server that answers; the other kinds get a port with no
        // listener. The short ad loading time keeps the fixed waits in the ad steps sufficient.
        File.WriteAllText(Path.Combine(config, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["serverUri"] = kind.Name == "daily reward" ? time.Url : $"http://127.0.0.1:{LoopbackEndpoint.FreePort()}/",
            ["internetCheckUrl"] = time.Url,
            ["adsLoadSeconds"] = 0.2,
        }));
        // The seed is read back from the file and not taken from the dictionary, so the judges
        // compare two states that went through the same parser.
        Prefs seed = Prefs.Read(Path.Combine(data, "prefs.json"))!;

        var args = new List<string> { "--scene", kind.Scene, "--data-dir", data, "--config-dir", config };
        if (kind.Drive)
        {
            args.Add("--autodrive");
        }

        (bool killed, bool tmpThere) = PlayAndKill(dir, args, string.Join("; ", kind.Steps), kind.Trigger, mode, random);
        string prefsPath = Path.Combine(data, "prefs.json");
        string playLog = Path.Combine(data, "overtake.log");
        if (File.Exists(playLog))
        {
            // The restart uses the same data folder and log path, so the log of the played run is
            // set aside first; Tail reads this copy.
            File.Copy(playLog, Path.Combine(dir, "play.log"), true);
        }

        Prefs? after = Prefs.Read(prefsPath);
        if (killed)
        {
            kills++;
            midSave += tmpThere ? 1 : 0;
        }

        string none = mode == "tmp2" ? "no second save after the purchase, no kill" : "no kill (the game quit first)";
        string label = $"run {n + 1}: {kind.Name}, {mode}: {(killed ? "killed" : none)}{(tmpThere ? ", mid-save" : string.Empty)}";
        if (after == null)
        {
            corrupt++;
            failures.Add(label + ": prefs.json does not read");
            // With no readable state there is nothing to judge, so the restart is skipped.
            return label + " -> UNREADABLE";
        }

        (Outcome outcome, string why) = kind.Judge(seed, after);
        if (outcome == Outcome.Mixed)
        {
            mixed++;
            failures.Add(label + ": " + why);
        }
        else if (!killed && outcome != Outcome.After)
        {
            // Without a kill the purchase must have gone through; else the steps missed it.
            failures.Add(label + ": the purchase did not happen (" + why + ")\n" + Tail(Path.Combine(dir, "play.log")));
        }

        // The restart: the game starts on the file the kill left and keeps what it holds.
        string restartLog = Restart(dir, data, config);
        Prefs? again = Prefs.Read(prefsPath);
        if (again == null || restartLog.Contains("could not be read", StringComparison.Ordinal) || restartLog.Contains("unreadable value", StringComparison.Ordinal))
        {
            corrupt++;
            failures.Add(label + ": the restart could not read the file");
        }
        else
        {
            (Outcome held, string heldWhy) = kind.Judge(seed, again);
            // A store car may turn up as complete only after the restart, so that one change of
            // outcome is accepted. For the other kinds the restart must leave the outcome as it
            // was: Before turning into After would be a failure.
            bool restored = kind.Name == "store car" && held == Outcome.After;
            if (held != outcome && !restored)
            {
                failures.Add(label + $": the restart changed {outcome} into {held} ({heldWhy})");
            }
        }

        return label + $" -> {outcome} ({why})";
    }

    /// <summary>Plays the steps; kills the game as the mode says once the trigger step has been logged.</summary>
    private static (bool Killed, bool TmpThere) PlayAndKill(string dir, List<string> args, string steps, string trigger, string mode, Random random)
    {
        // The folder is taken from the argument list, so the watched files are the ones the game
        // was told to use.
        string data = args[args.IndexOf("--data-dir") + 1];
        string log = Path.Combine(data, "overtake.log");
        string tmp = Path.Combine(data, "prefs.json.tmp");
        using Process game = Start(dir, args, steps);
        // The number of the temporary file's appearance that brings the kill: the second for tmp2,
        // else the first. Random and none never get as far as counting.
        int target = mode == "tmp2" ? 2 : 1;
        int seen = 0;
        bool killed = false;
        object gate = new();

        // inotify tells at once when the temporary file appears; the kill lands while the store writes it.
        using var watcher = new FileSystemWatcher(data, "prefs.json.tmp") { NotifyFilter = NotifyFilters.FileName };
        // The handler runs on another thread than the loop below, so both touch the killed flag
        // under the gate.
        watcher.Created += (_, _) =>
        {
            // Saves made before the trigger step was logged belong to the start of the game or the
            // way to the button and are not counted.
            if (mode is "random" or "none" || !Triggered(log, trigger))
            {
                return;
            }

            lock (gate)
            {
                // The count rises only while the game has not been killed. For tmp2 the first file
                // after the trigger makes it 1 and nothing happens; the second makes it 2 and the
                // kill follows.
                if (!killed && ++seen == target)
                {
                    Kill(game);
                    killed = true;
                }
            }
        };
        watcher.EnableRaisingEvents = true;

        var clock = Stopwatch.StartNew();
        long? randomAt = null;
        // Ninety seconds bound a game that hangs; the scripted quit normally ends the loop much
        // earlier.
        while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            if (mode == "random" && randomAt == null && Triggered(log, trigger))
            {
                // The moment is drawn once, when the trigger is first seen, and lies 0 to 1199 ms
                // after that. Trigger seen at 8000 ms with a draw of 350 means a kill at 8350 ms.
                randomAt = clock.ElapsedMilliseconds + random.Next(0, 1200);
            }

            if (randomAt is long at && clock.ElapsedMilliseconds >= at)
            {
                lock (gate)
                {
                    if (!killed)
                    {
                        Kill(game);
                        killed = true;
                    }
                }
            }

            // A short sleep keeps the delay between the drawn moment and the kill to a few
            // milliseconds without a busy loop.
            Thread.Sleep(2);
        }

        if (!game.HasExited)
        {
            // A game stopped for running out of time is not marked as killed, so RunOne demands
            // the completed purchase from it.
            Kill(game);
        }

        game.WaitForExit();
        watcher.EnableRaisingEvents = false;
        // Looked at only after the process has ended, when it can no longer rename or remove the
        // file. A temporary file still there means the kill came before the save was finished.
        return (killed, killed && File.Exists(tmp));
    }

    /// <summary>
    /// Reads the whole log on each call. The sharing flags let the game go on writing, or replace
    /// the file, while it is open here.
    /// </summary>
    private static bool Triggered(string log, string trigger)
    {
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains("steps: " + trigger, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            // Early on the log does not exist yet, and a missing file is an IOException too; both
            // count as not triggered, and the caller asks again.
            return false;
        }
    }

    /// <summary>
    /// The game may end between the caller's check and the kill, so an InvalidOperationException is
    /// swallowed.
    /// </summary>
    private static void Kill(Process game)
    {
        try
        {
            // SIGKILL: no quit handler, no flush.
            game.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static Process Start(string dir, List<string> args, string? steps)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        // OVERTAKE_KILL_GAME names another build's Overtake.dll (to watch an older build lose purchases).
        string? other = Environment.GetEnvironmentVariable("OVERTAKE_KILL_GAME");
        start.ArgumentList.Add(string.IsNullOrEmpty(other) ? Path.Combine(AppContext.BaseDirectory, "Overtake.dll") : other);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Without steps the variable is not set here, and the game has to end through its
        // arguments, as Restart does with its frame count.
        if (steps != null)
        {
            start.Environment["OVERTAKE_STEPS"] = steps;
        }

        Process p = Process.Start(start)!;
        // The output is thrown away but must still be read: a redirected pipe that nobody empties
        // fills up and would block the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Starts the game with no steps on the folder as the kill left it, for 30 frames and a
    /// screenshot. The returned text is the log, headed by the exit code when that is not zero;
    /// RunOne searches it for complaints about the file.
    /// </summary>
    private static string Restart(string dir, string data, string config)
    {
        using Process game = Start(dir, ["--scene", "Menu", "--data-dir", data, "--config-dir", config, "--screenshot", Path.Combine(dir, "restart.png"), "--frames", "30"], null);
        if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            Kill(game);
            game.WaitForExit();
            return "the restart did not quit";
        }

        string log = Path.Combine(data, "overtake.log");
        return (game.ExitCode == 0 ? string.Empty : $"exit {game.ExitCode}\n") + (File.Exists(log) ? File.ReadAllText(log) : string.Empty);
    }

    /// <summary>
    /// The last 12 lines that mention steps or errors, enough to show which step a run without a
    /// kill missed.
    /// </summary>
    private static string Tail(string path) =>
        File.Exists(path) ? string.Join("\n", File.ReadAllLines(path).Where(l => l.Contains("steps", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal)).TakeLast(12)) : "(no log)";

    private static Dictionary<string, object> Seed(params (string Key, object Value)[] values) => values.ToDictionary(v => v.Key, v => v.Value);

    /// <summary>
    /// Writes the format that Prefs.Read takes apart, with each value wrapped under its type: Money
    /// 300000 becomes {"format":1,"values":{"Money":{"int":300000}}}. Types other than int and
    /// float are stored as strings.
    /// </summary>
    private static string PrefsText(Dictionary<string, object> seed)
    {
        var values = new Dictionary<string, object>();
        foreach ((string key, object value) in seed)
        {
            values[key] = value switch
            {
                int i => new Dictionary<string, object> { ["int"] = i },
                float f => new Dictionary<string, object> { ["float"] = f },
                _ => new Dictionary<string, object> { ["string"] = value.ToString()! },
            };
        }

        return JsonSerializer.Serialize(new Dictionary<string, object> { ["format"] = 1, ["values"] = values });
    }

    /// <summary>
    /// The price depends on which car was bought, so both candidates are looked up. From 300000, a
    /// balance of 285000 with the sedan purchased is After; the same balance without a car is
    /// Mixed, as is a car with nothing paid or two cars at once.
    /// </summary>
    private static (Outcome, string) JudgeCar(Prefs before, Prefs after)
    {
        int paid = before.Int("Money") - after.Int("Money");
        string[] bought = new[] { "sedan", "wagon" }.Where(r => after.Text(r) == "purchased").ToArray();
        int price = bought.Sum(r => r == "sedan" ? 15000 : 25000);
        return (paid, bought.Length) switch
        {
            (0, 0) => (Outcome.Before, "nothing paid, no car"),
            _ when bought.Length == 1 && paid == price => (Outcome.After, $"paid {paid} for {bought[0]}"),
            _ => (Outcome.Mixed, $"paid {paid}, cars [{string.Join(",", bought)}]"),
        };
    }

    /// <summary>
    /// Used for the tuning kinds, which differ only in key and price. For the paint, 300000 falling
    /// to 295000 with hatch_fb_color stored is After; either change alone is Mixed.
    /// </summary>
    private static (Outcome, string) JudgeGoods(Prefs before, Prefs after, string key, int price)
    {
        int paid = before.Int("Money") - after.Int("Money");
        // The seeds do not hold these keys, so any stored value counts as new. The comparison also
        // covers a seed that did, where an unchanged value would not count.
        bool goods = after.Has(key) && !Equals(after.Raw(key), before.Raw(key));
        return (paid, goods) switch
        {
            (0, false) => (Outcome.Before, "nothing paid, nothing changed"),
            _ when goods && paid == price => (Outcome.After, $"paid {paid}, {key} stored"),
            _ => (Outcome.Mixed, $"paid {paid}, {key} {(goods ? "stored" : "not stored")}"),
        };
    }

    /// <summary>
    /// The ad count is the payment here. The seed stands at 6, and the watched ad must raise it to
    /// 7 in the same save that gives the car; 7 without the car, or the car at 6, is Mixed.
    /// </summary>
    private static (Outcome, string) JudgeAdsCar(Prefs before, Prefs after)
    {
        int count = after.Int("carAds_rally");
        bool owned = after.Text("rally") == "purchased";
        return (count, owned) switch
        {
            (6, false) => (Outcome.Before, "6 ads, not owned"),
            (7, true) => (Outcome.After, "7 ads, owned"),
            _ => (Outcome.Mixed, $"{count} ads, {(owned ? "owned" : "not owned")}"),
        };
    }

    /// <summary>
    /// No game money is involved, so the mark under m5f_car takes the place of the payment. The
    /// strings must match the stored spelling exactly.
    /// </summary>
    private static (Outcome, string) JudgeStoreCar(Prefs before, Prefs after)
    {
        bool mark = after.Text("m5f_car") == "buyed";
        bool car = after.Text("m5f") == "purchased";
        return (mark, car) switch
        {
            (false, false) => (Outcome.Before, "no receipt mark, no car"),
            (true, true) => (Outcome.After, "receipt mark and car"),
            _ => (Outcome.Mixed, $"mark {mark}, car {car}"),
        };
    }

    /// <summary>
    /// A stored day without a prize still counts as Before, because the day is saved ahead of the
    /// claim. The reverse, 2000 gained with no day stored, is Mixed, and so is any other amount.
    /// </summary>
    private static (Outcome, string) JudgeDaily(Prefs before, Prefs after)
    {
        int got = after.Int("Money") - before.Int("Money");
        bool day = after.Has("DayInRow");
        return got switch
        {
            0 => (Outcome.Before, "no prize" + (day ? ", day counted (stored before the claim, as designed)" : string.Empty)),
            2000 when day => (Outcome.After, "prize with its day"),
            _ => (Outcome.Mixed, $"prize {got}, day stored {day}"),
        };
    }

    /// <summary>
    /// Serves both the plain and the doubled payout. The seed has no bestScore, so the stored one
    /// is this run's score and tells what the payout should be.
    /// </summary>
    private static (Outcome, string) JudgeDouble(Prefs before, Prefs after)
    {
        int got = after.Int("Money") - before.Int("Money");
        float best = after.Float("bestScore");
        bool stats = after.Has("distance");
        // The cast drops the fraction, so a score of 1234.7 is expected to pay 1234.
        int total = (int)best;
        if (got == 0 && !stats)
        {
            return (Outcome.Before, "no payout, no statistics");
        }

        // Also the valid state of a doubled payout cut before its second part: the run total is
        // paid, the bonus is not.
        if (stats && got == total)
        {
            return (Outcome.After, $"run total {total} with its statistics");
        }

        // The bonus adds twice the total to the amount already paid, so a total of 1234 must give
        // 3702 in all.
        if (stats && got == 3 * total)
        {
            return (Outcome.After, $"run total {total} and the double payout");
        }

        return (Outcome.Mixed, $"got {got}, best {best}, statistics {stats}");
    }

    /// <summary>The values of a progress file, or null when it does not read as one.</summary>
    private sealed class Prefs
    {
        private readonly Dictionary<string, object> values;

        private Prefs(Dictionary<string, object> values) => this.values = values;

        /// <summary>
        /// Null stands for any file that is missing, cut short or not in the expected form, which
        /// is how the test recognises a corrupt save.
        /// </summary>
        public static Prefs? Read(string path)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
                var values = new Dictionary<string, object>();
                foreach (JsonProperty p in doc.RootElement.GetProperty("values").EnumerateObject())
                {
                    // The first property's name is the type and its value the data. An empty
                    // object makes First throw InvalidOperationException, so the file counts as
                    // unreadable.
                    JsonProperty typed = p.Value.EnumerateObject().First();
                    // A float stored as something other than a number becomes NaN and does not
                    // make the file unreadable; an int in that state does.
                    values[p.Name] = typed.Name switch
                    {
                        "int" => typed.Value.GetInt32(),
                        "float" => typed.Value.ValueKind == JsonValueKind.Number ? typed.Value.GetSingle() : float.NaN,
                        _ => typed.Value.GetString()!,
                    };
                }

                return new Prefs(values);
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                // Covers broken JSON, file errors, a wrong value kind, a missing "values" object
                // and a number out of range. Other exceptions pass through and fail the test.
                return null;
            }
        }

        public bool Has(string key) => values.ContainsKey(key);

        public object? Raw(string key) => values.GetValueOrDefault(key);

        /// <summary>
        /// A missing key or another type reads as 0. A lost Money entry therefore looks like the
        /// whole balance being paid, which the judges that compare a price report as Mixed.
        /// </summary>
        public int Int(string key) => values.GetValueOrDefault(key) is int i ? i : 0;

        public float Float(string key) => values.GetValueOrDefault(key) is float f ? f : 0f;

        public string? Text(string key) => values.GetValueOrDefault(key) as string;
    }
}
