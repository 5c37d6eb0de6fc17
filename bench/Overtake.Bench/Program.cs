/*
 * Turns the command line into a list of benchmarks without duplicates, then runs them in that
 * order on one shared output. Names are all resolved before the first run, so a mistyped one ends
 * the program with code 2 and no measuring done.
 */
namespace Overtake.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (<c>all</c> runs every one). To add one, write a class
/// implementing <see cref="IBenchmark"/> in its own file and list it in <see cref="Benchmarks"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// The order here is the order in which "all" runs them.
    /// </summary>
    public static readonly IReadOnlyList<IBenchmark> Benchmarks =
    [
        new EngineBenchmark(),
        new PrefsBenchmark(),
        new PhysicsBenchmark(),
        new UiBenchmark(),
        new StartupBenchmark(),
        new TrafficBenchmark(),
        new MenuBenchmark(),
        new RunBenchmark(),
        new BackendBenchmark(),
        new RoomsBenchmark(),
        new ClusterBenchmark(),
    ];

    public static int Main(string[] args)
    {
        Overtake.Game.Foundation.GameData.Register();
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Overtake.Bench NAME... | all");
            Console.Error.WriteLine("benchmarks: " + string.Join(", ", Benchmarks.Select(b => b.Name)));
            return 2;
        }

        var chosen = new List<IBenchmark>();
        foreach (string arg in args)
        {
            if (arg == "all")
            {
                // Adds only what is not chosen yet: "menu all" runs menu first, then the rest in
                // list order.
                chosen.AddRange(Benchmarks.Where(b => !chosen.Contains(b)));
                continue;
            }

            IBenchmark? found = Benchmarks.FirstOrDefault(b => b.Name == arg);
            if (found == null)
            {
                Console.Error.WriteLine($"unknown benchmark '{arg}'; known: {string.Join(", ", Benchmarks.Select(b => b.Name))}");
                return 2;
            }

            if (!chosen.Contains(found))
            {
                chosen.Add(found);
            }
        }

        var output = new BenchOutput(Console.Out);
        foreach (IBenchmark benchmark in chosen)
        {
            // Set before Run, because the figures are prefixed with the benchmark's name.
            output.Benchmark = benchmark.Name;
            benchmark.Run(output);
        }

        return 0;
    }
}
