namespace Overtake.Rooms.Hosting;

/// <summary>Runs a list of hosted services until Ctrl+C or a stop signal, then stops them in reverse order.</summary>
public sealed class ServiceHost
{
    public List<IHostedService> Services { get; } = new();

    public Action<string> Log { get; set; } = line => Console.WriteLine(line);

    /// <summary>Starts every service; 1 when one cannot start (the others are stopped again), else 0 after the stop.</summary>
    public int Run(CancellationToken stop)
    {
        if (Services.Count == 0)
        {
            Log("no service to run (every service was switched off)");
            return 2;
        }

        var started = new List<IHostedService>();
        foreach (IHostedService s in Services)
        {
            if (!s.Start(out string? error))
            {
                Log($"{s.Name}: {error}");
                StopAll(started);
                return 1;
            }

            started.Add(s);
        }

        stop.WaitHandle.WaitOne();
        Log("stopping");
        StopAll(started);
        return 0;
    }

    /// <summary>Runs until Ctrl+C or SIGTERM.</summary>
    public int RunUntilSignalled()
    {
        using var cts = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cts.Cancel();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM,
            c =>
            {
                c.Cancel = true;
                cts.Cancel();
            });
        return Run(cts.Token);
    }

    private static void StopAll(List<IHostedService> started)
    {
        for (int i = started.Count - 1; i >= 0; i--)
        {
            started[i].Dispose();
        }
    }
}
