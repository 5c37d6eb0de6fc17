/*
 * Fills the store with generated keys, then times writing it to disk and reading it back. The
 * order matters: saving goes through Storage, and the load then reads the same folder directly
 * through KeyValueStore.
 */
using Overtake.Platform.Persistence;

namespace Overtake.Bench;

/// <summary>Saving and loading a 500-key store (ints, floats and strings) in a temporary data folder.</summary>
public sealed class PrefsBenchmark : IBenchmark
{
    private const int Keys = 500;

    public string Name => "prefs";

    public void Run(BenchOutput output)
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("overtake-bench-");
        try
        {
            Storage.Open(dir.FullName);
            for (int i = 0; i < Keys; i++)
            {
                // The remainder spreads the 500 keys over the types: 167 ints, 167 floats and 166
                // strings.
                switch (i % 3)
                {
                    case 0:
                        Storage.SetInt("car_" + i + "_level", i * 37);
                        break;
                    case 1:
                        Storage.SetFloat("car_" + i + "_tuning", i * 0.173f);
                        break;
                    default:
                        // X6 pads to six hex digits, and the largest product still fits them: i =
                        // 2 gives 15838, stored as #003DDE.
                        Storage.SetString("car_" + i + "_paint", "#" + (i * 7919).ToString("X6", System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }

            double save = Measure.MedianSeconds(() => Storage.Save(), runs: 31, warmup: 5);
            output.Report("save_ms", save * 1e3, "ms");

            double load = Measure.MedianSeconds(() => KeyValueStore.Load(dir.FullName), runs: 31, warmup: 5);
            output.Report("load_ms", load * 1e3, "ms");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
