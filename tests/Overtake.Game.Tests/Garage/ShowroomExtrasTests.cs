/*
 * Checks small showroom pieces one by one: the tachometer's fill, the pulsing image, the car
 * carousel and the main menu's panel switch. Each test spawns its component with fields set in the
 * setup callback, advances frames or seconds where time matters, and reads the public state. Close
 * lets the pulse test compare float lists with a tolerance.
 */
using Overtake.Game.Garage;
using Overtake.Platform.Cameras;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Garage;

public sealed class ShowroomExtrasTests : GameTestScope
{
    [Theory]
    [InlineData(2999f, 0.1f)]
    [InlineData(3000f, 0.2f)]
    [InlineData(4999f, 0.3f)]
    [InlineData(5000f, 0.4f)]
    [InlineData(6000f, 0.5f)]
    [InlineData(9000f, 0.5f)]
    public void TheTachometerFillsByEngineSpeedBand(float rpm, float fill)
    {
        var tach = new CarSalonTahometr { fillParam = new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f } };
        Assert.Equal(fill, tach.FillFor(rpm));
    }

    [Fact]
    public void WithoutACarTheTachometerLeavesTheFill()
    {
        CarSalonTahometr tach = Spawn<CarSalonTahometr>(t =>
        {
            t.tahometr = new GameObject("Fill").AddComponent<Image>();
            // An arbitrary non-zero fill, so a reset to zero or to a band value would show.
            t.tahometr.FillAmount = 0.7f;
        });
        Step(3);
        Assert.Equal(0.7f, tach.tahometr!.FillAmount);
    }

    [Theory]
    [InlineData(1f, new[] { 0.98f, 0.96f })]
    [InlineData(0.1f, new[] { 1.02f, 1f })]
    public void APulsingImageSweepsFromOne(float startAlpha, float[] firstAlphas)
    {
        FadeAnimation pulse = Spawn<FadeAnimation>(f =>
        {
            f.imageFade = new GameObject("Badge").AddComponent<Image>();
            f.imageFade.Color = new Color(1f, 0.5f, 0f, startAlpha);
            f.duration = 1f;
            f.minFade = 0.3f;
        });
        var seen = new List<float>();
        for (int i = 0; i < firstAlphas.Length; i++)
        {
            Step();
            seen.Add(pulse.imageFade!.Color.a);
        }

        Assert.Equal(firstAlphas, seen, new Close());
        // The pulse may touch alpha alone; green stands for the rest of the colour.
        Assert.Equal(0.5f, pulse.imageFade!.Color.g);
    }

    [Theory]
    [InlineData(3, 2, true, 0)]
    [InlineData(3, 0, false, 2)]
    [InlineData(3, 1, true, 2)]
    [InlineData(1, 0, true, 0)]
    public void TheCarouselWrapsAround(int count, int start, bool next, int expected)
    {
        for (int i = 0; i < count; i++)
        {
            string name = "car" + i;
            // Templates are registered before the manager is spawned, because it loads its first
            // car by name.
            Resources.RegisterTemplate("Cars/" + name, () => new GameObject(name));
        }

        CarShopManager shop = Spawn<CarShopManager>(s =>
        {
            s.cars = Enumerable.Range(0, count).Select(i => "car" + i).ToList();
            s.selectedCars = start;
        });
        Step();
        GameObject first = shop.lastCar!;
        shop.NextCar(next);
        Step();

        Assert.Equal(expected, shop.selectedCars);
        // Holds for the single car too: the old object goes and a new one of the same name
        // replaces it.
        Assert.True(first.IsDestroyed);
        Assert.Equal("car" + expected, shop.lastCar!.Name);
        Assert.Single(EngineObject.FindObjectsByType<Transform>(), t => t.GameObject.Name.StartsWith("car", StringComparison.Ordinal) && !t.IsDestroyed);
    }

    [Fact]
    public void TheMainMenuSwitchesOnlyToAnotherPanel()
    {
        MainMenu menu = Spawn<MainMenu>(m =>
        {
            for (int i = 0; i < 2; i++)
            {
                var panel = new GameObject("Panel" + i).AddComponent<CanvasGroup>();
                // Starting at zero makes the later alpha of 1 proof that the menu faded the first
                // panel in.
                panel.Alpha = 0f;
                m.ui_manager.panels_from_top = m.ui_manager.panels_from_top.Append(panel).ToArray();
                m.ui_manager.toggles = m.ui_manager.toggles.Append(new GameObject("Toggle" + i).AddComponent<Toggle>()).ToArray();
                m.ui_manager.cams = m.ui_manager.cams.Append(new GameObject("Cam" + i).AddComponent<VirtualCamera>()).ToArray();
            }
        });
        Host.Seconds(1.1f);
        Assert.Equal(1f, menu.ui_manager.panels_from_top[0].Alpha);

        // Step: the toggle of the panel on show: nothing happens.
        menu.ui_manager.toggles[0].SetIsOnWithoutNotify(true);
        menu.ChangePanel();
        // Both cameras start active, and a switch would have turned one off.
        Assert.True(menu.ui_manager.cams[1].GameObject.ActiveSelf);

        // Step: the other toggle: fades swap and only its camera stays active.
        menu.ui_manager.toggles[0].SetIsOnWithoutNotify(false);
        menu.ui_manager.toggles[1].SetIsOnWithoutNotify(true);
        menu.ChangePanel();
        Host.Seconds(0.5f);
        Assert.Equal(1, menu.ui_manager.selectedPanel);
        Assert.Equal(0f, menu.ui_manager.panels_from_top[0].Alpha);
        Assert.Equal(1f, menu.ui_manager.panels_from_top[1].Alpha);
        Assert.False(menu.ui_manager.cams[0].GameObject.ActiveSelf);
        Assert.True(menu.ui_manager.cams[1].GameObject.ActiveSelf);
    }

    private sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
