/*
 * Runs Overtake.Server.dll from the test output folder through dotnet and holds the constructor
 * until the child prints where its rooms can be reached. The output handlers run on other threads:
 * they collect each line under a lock and pass the port to the waiting constructor through a task.
 * A caller can then connect to Port, read Output for diagnosis, and end the child with Kill or
 * Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Overtake.Server.Tests.Cluster;

/// <summary>A room server of a cluster as a real child process on loopback; killed on dispose if still running.</summary>
public sealed partial class ChildServer : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();

    /// <summary>Starts the server with these extra flags and environment; returns once it has joined its cluster.</summary>
    public ChildServer(string clusterId, IReadOnlyDictionary<string, string> environment, params string[] flags)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The rooms port is 0, so the real one is known only from the output; the silo and gateway
        // ports are picked beforehand. The caller's flags come last.
        foreach (string a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Overtake.Server.dll"), "--cluster", "--no-backend",
            "--rooms-address", "127.0.0.1", "--rooms-port", "0", "--cluster-id", clusterId,
            "--cluster-silo-port", ClusterScope.FreeTcpPort().ToString(),
            "--cluster-gateway-port", ClusterScope.FreeTcpPort().ToString(),
        }.Concat(flags))
        {
            start.ArgumentList.Add(a);
        }

        foreach ((string key, string value) in environment)
        {
            start.Environment[key] = value;
        }

        var ready = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. Reporting 0 ends the wait at once when the child
            // dies early; after a port was reported, TrySetResult changes nothing.
            if (e.Data == null)
            {
                ready.TrySetResult(0);
                return;
            }

            Note(e.Data);
            Match m = ReadyLine().Match(e.Data);
            if (m.Success)
            {
                ready.TrySetResult(int.Parse(m.Groups[1].Value));
            }
        };
        process.ErrorDataReceived += (_, e) => Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A timeout gives 0 as well, so one assertion covers both failures and shows the output.
        Port = ready.Task.Wait(TimeSpan.FromSeconds(60)) ? ready.Task.Result : 0;
        Assert.True(Port > 0, "the child server did not join its cluster:\n" + Output);
    }

    /// <summary>The room server's UDP port.</summary>
    public int Port { get; }

    public string Output
    {
        get
        {
            lock (lines)
            {
                return string.Join('\n', lines);
            }
        }
    }

    /// <summary>SIGKILL: the server ends without a word to anyone.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // Takes the child's own child processes down too, unlike Kill.
            process.Kill(true);
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    private void Note(string? line)
    {
        if (line != null)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }

    [GeneratedRegex(@"rooms reachable at [0-9.]+:(\d+)")]
    private static partial Regex ReadyLine();
}
