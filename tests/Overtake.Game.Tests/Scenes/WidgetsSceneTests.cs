using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Sandbox;
using Overtake.Sandbox.Scenes;
using Overtake.Sandbox.UI;

namespace Overtake.Game.Tests.Scenes;

public sealed class WidgetsSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public WidgetsSceneTests()
    {
        Engine.Reset();
        Canvas.SetScreenSize(1280, 720);
        SandboxScenes.RegisterAll();
    }

    public void Dispose()
    {
        Engine.Reset();
        Canvas.SetScreenSize(1920, 1080);
    }

    private static T Find<T>(string name)
        where T : Component =>
        EngineObject.FindObjectsByType<T>().Single(c => c.Name == name);

    [Fact]
    public void GalleryWidgetsRespondToPointerAndKeyboard()
    {
        // step: build the gallery and run a few frames
        SceneLoader.LoadSceneNow(WidgetsScene.Name);
        host.Frames(3);

        // step: every widget kind is on show
        Assert.NotNull(EngineObject.FindFirstObjectByType<ColorPicker>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<ScrollRect>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<TextInput>());
        Assert.Equal("Привет, гонщик!", Find<Label>("Russian").Text);
        Assert.Equal("Şoför ığdır ğüşöç İ", Find<Label>("Turkish").Text);

        // step: the button counts clicks, the disabled one does nothing
        UiTestDriver.Click(Find<Button>("Button"));
        UiTestDriver.Click(Find<Button>("Disabled"));
        Assert.Equal("Clicks: 1", Find<Label>("Clicks").Text);

        // step: the mode toggles are exclusive
        UiTestDriver.Click(Find<Toggle>("Mode2"));
        Assert.False(Find<Toggle>("Mode1").IsOn);

        // step: the volume slider updates its label
        UiTestDriver.DragSlider(Find<Slider>("Volume"), 0.25f);
        Assert.Equal("Volume 0.25", Find<Label>("VolumeLabel").Text);

        // step: the nickname field takes typing
        UiTestDriver.Type(Find<TextInput>("Nickname"), "!");
        Assert.Equal("Гонщик!", Find<TextInput>("Nickname").Text);

        // step: picking a colour paints the swatch
        ColorPicker picker = Find<ColorPicker>("ColorPicker");
        var (square, _) = picker.Areas(picker.RectTransform.ScreenRect);
        UiTestDriver.ClickAt(square.Center);
        host.Frame();
        Assert.Equal(picker.CurrentColor, Find<Image>("Swatch").Color);
    }
}
