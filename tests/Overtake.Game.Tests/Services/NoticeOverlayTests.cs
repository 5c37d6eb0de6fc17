using System.Text.Json.Nodes;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;
using Overtake.Sandbox.UI;

namespace Overtake.Game.Tests.Services;

/// <summary>What the player must be told whatever screen is up: progress that cannot be saved, a map that cannot be built.</summary>
public sealed class NoticeOverlayTests : GameTestScope
{
    private MoneySystem money = null!;
    private ServiceOverlays overlays = null!;

    private NoticeOverlay Notice => overlays.Notice;

    private string PrefsFile => Storage.FilePath;

    private void Boot()
    {
        Build(_ =>
        {
            money = new GameObject("money").AddComponent<MoneySystem>();
            overlays = ServiceOverlays.Create();
        });
        Step(2);
    }

    [Fact]
    public void AFailedSaveShowsOneNoticeNamingTheFileAndTheGameGoesOn()
    {
        // Start: the balance is on disk.
        Boot();
        Assert.True(File.Exists(PrefsFile));
        Assert.False(Notice.IsShown);

        // The disk refuses: the payout stays in memory, the notice names the file.
        Directory.CreateDirectory(PrefsFile + ".tmp");
        money.AddMoney(1000);
        Step();
        Assert.True(Notice.IsShown);
        Assert.Contains(PrefsFile, Notice.TextLabel.Text, StringComparison.Ordinal);
        Assert.Contains("tries again", Notice.TextLabel.Text, StringComparison.Ordinal);
        Assert.Equal(6000, money.GetMoney());

        // Closed, it stays closed through later failures of the same session.
        UiTestDriver.Click(Notice.CloseButton);
        Assert.False(Notice.IsShown);
        money.AddMoney(1000);
        Step(5);
        Assert.False(Notice.IsShown);

        // Room again: the next change writes everything held in memory.
        Directory.Delete(PrefsFile + ".tmp");
        money.AddMoney(1);
        Assert.Contains("\"int\": 7001", File.ReadAllText(PrefsFile), StringComparison.Ordinal);
    }

    [Fact]
    public void AMapThatCannotBeBuiltReturnsToTheGarageWithANotice()
    {
        // A map file whose road points coincide.
        string content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "maps"));
        JsonObject map = JsonNode.Parse(File.ReadAllText(ContentFolder.Path("maps", "mapA.json")))!.AsObject();
        map["points"]![1] = map["points"]![0]!.DeepClone();
        File.WriteAllText(Path.Combine(content, "maps", "mapA.json"), map.ToJsonString());
        try
        {
            ContentFolder.Root = content;
            SceneLoader.Register(1, "Menu", _ => new GameObject("Garage stand-in"));
            MapScene.Register();
            Boot();

            // Press Drive: the map's builder fails.
            SceneLoadOperation load = SceneLoader.LoadSceneAsync(MapScene.GameOnline);
            Assert.True(Host.Until(() => load.IsDone, 10f));
            Step(3);

            Assert.Equal(1, SceneLoader.ActiveScene?.BuildIndex);
            Assert.True(Notice.IsShown);
            Assert.Contains("GameOnline could not be built", Notice.TextLabel.Text, StringComparison.Ordinal);
            Assert.Contains("coincide", Notice.TextLabel.Text, StringComparison.Ordinal);
        }
        finally
        {
            ContentFolder.UseDefault();
            SceneLoader.Unregister(1);
        }
    }
}
