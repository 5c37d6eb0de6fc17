namespace Overtake.Render;

/// <summary>Modules the executable registers before it starts the host.</summary>
public static class HostModules
{
    private static readonly List<IHostModule> Registered = new();

    public static IReadOnlyList<IHostModule> All => Registered;

    public static void Register(IHostModule module) => Registered.Add(module);
}
