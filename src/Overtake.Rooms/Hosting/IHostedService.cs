namespace Overtake.Rooms.Hosting;

/// <summary>A service that the server executable (or the game) runs until it stops.</summary>
public interface IHostedService : IDisposable
{
    string Name { get; }

    /// <summary>Starts it; false (with the reason in <paramref name="error"/>) when it cannot start.</summary>
    bool Start(out string? error);
}
