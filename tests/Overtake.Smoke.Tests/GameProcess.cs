using System.Diagnostics;

namespace Overtake.Smoke.Tests;

/// <summary>Runs the built game executable with a throw-away settings folder and collects what it printed.</summary>
internal static class GameProcess
{
    public static (int ExitCode, string Output) Run(string workDir, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Overtake.dll"));
        foreach (KeyValuePair<string, string> pair in environment ?? new Dictionary<string, string>())
        {
            start.Environment[pair.Key] = pair.Value;
        }

        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Keep the player's own settings file out of the tests.
        string config = Path.Combine(workDir, "config");
        TestSettings.WriteUnlessPresent(config);

        start.ArgumentList.Add("--config-dir");
        start.ArgumentList.Add(config);

        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(true);
            Assert.Fail("the game did not quit within 2 minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
