using Overtake.Render;
using Overtake.Render.Input;

namespace Overtake;

public static class Program
{
    public static int Main(string[] args)
    {
        HostModules.Register(new RaylibInputModule());
        Console.WriteLine("Overtake");
        return 0;
    }
}
