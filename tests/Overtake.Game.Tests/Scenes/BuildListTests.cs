/*
 * Checks which scenes the game and the sandbox each put in the shared SceneLoader list, emptying
 * it before each registration so one result can't leak into the next, and uses reflection to keep
 * development types out of the game assembly.
 */
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Sandbox;

namespace Overtake.Game.Tests.Scenes;

public sealed class BuildListTests : GameTestScope
{
    private static void ClearBuildList()
    {
        // ToList copies the indices first, so unregistering can't disturb the enumeration.
        foreach (int index in SceneLoader.Definitions.Select(d => d.BuildIndex).ToList())
        {
            SceneLoader.Unregister(index);
        }
    }

    /// <summary>
    /// Joins index and name, as in "4 Autobahn", so one array comparison covers number, name and
    /// order.
    /// </summary>
    private static string[] Entries() => SceneLoader.Definitions.Select(d => d.BuildIndex + " " + d.Name).ToArray();

    [Fact]
    public void TheGameRegistersOnlyBootMenuAndTheMapsAndTheSandboxAddsItsOwnAbove()
    {
        // Step: the game's build list on its own.
        ClearBuildList();
        GameScenes.RegisterAll();
        Assert.Equal(new[] { "0 Boot", "1 Menu", "2 GameOnline", "3 GameOnlineNight", "4 Autobahn", "5 AutobahnRoom" }, Entries());

        // Check: the sandbox keeps the game's scenes as they are and puts its own from index 20, each built by its own assembly.
        ClearBuildList();
        // The list is empty here, so this call alone must also bring in the game's six scenes.
        SandboxScenes.RegisterAll();
        string[] all = Entries();
        Assert.Equal(new[] { "0 Boot", "1 Menu", "2 GameOnline", "3 GameOnlineNight", "4 Autobahn", "5 AutobahnRoom" }, all.Take(6));
        SceneDefinition[] extra = SceneLoader.Definitions.Skip(6).ToArray();
        Assert.NotEmpty(extra);
        // An extra scene at index 6 to 19 fails here.
        Assert.All(extra, d => Assert.True(d.BuildIndex >= 20, $"{d.Name} at {d.BuildIndex}"));
        Assert.Contains("Demo", extra.Select(d => d.Name));
        Assert.Contains("Widgets", extra.Select(d => d.Name));
        Assert.Contains("TestTrack", extra.Select(d => d.Name));
    }

    [Fact]
    public void TheGameAssemblyHoldsNoDevelopmentScenesOrDrivers()
    {
        // Names come without namespaces and include internal and nested types, so moving a type
        // within the assembly doesn't hide it.
        string[] names = typeof(GameScenes).Assembly.GetTypes().Select(t => t.Name).ToArray();
        foreach (string dev in new[] { "DemoScene", "WidgetsScene", "TestTrackScene", "DemoSteps", "AutoDriver", "MapTestFixture", "UiTestDriver" })
        {
            Assert.DoesNotContain(dev, names);
        }
    }
}
