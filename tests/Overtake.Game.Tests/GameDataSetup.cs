using System.Runtime.CompilerServices;
using Overtake.Game.Foundation;

namespace Overtake.Game.Tests;

internal static class GameDataSetup
{
    // The game's layers and settings, registered before any test runs, as the executable does at start.
    [ModuleInitializer]
    internal static void Register() => GameData.Register();
}
