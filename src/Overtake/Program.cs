namespace Overtake;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Overtake");
        return 0;
    }
}
