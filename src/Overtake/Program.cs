namespace Overtake;

public static class Program
{
    public static int Main(string[] args)
    {
        Overtake.Render.HostModules.Register(new Overtake.Render.Audio.RaylibAudioModule());
        Console.WriteLine("Overtake");
        return 0;
    }
}
