namespace Overtake;

public static class Program
{
    public static int Main(string[] args)
    {
        Overtake.Render.HostModules.Register(new Overtake.Render.UI.RaylibUiModule());
        Console.WriteLine("Overtake");
        return 0;
    }
}
