using System.Globalization;
using Overtake.Platform.Persistence;

namespace Overtake.PrefsChild;

/// <summary>
/// Usage: Overtake.PrefsChild DATA_DIR KEYS. Every iteration sets KEYS ints, floats and strings to values of
/// that iteration, saves, and prints "saved N" once the save returned. Runs until killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int keys))
        {
            Console.Error.WriteLine("usage: Overtake.PrefsChild DATA_DIR KEYS");
            return 2;
        }

        Storage.Open(args[0]);
        for (int i = Storage.GetInt("iteration") + 1; ; i++)
        {
            for (int k = 0; k < keys; k++)
            {
                Storage.SetInt("int" + k, i);
                Storage.SetFloat("float" + k, i + 0.25f);
                Storage.SetString("text" + k, "iteration " + i);
            }

            Storage.SetInt("iteration", i);
            Storage.Save();
            Console.Out.WriteLine("saved " + i);
            Console.Out.Flush();
        }
    }
}
