/*
 * Runs SettingsManager in a small scene and checks what it applies to the screen, frame rate,
 * audio, quality, shadows and volume, and what it stores. StartManager builds the scene and steps
 * once, which is when stored values or first-launch defaults take effect. Window size, culture and
 * stored values must therefore be set before it is called. Screen, quality level and the culture
 * override are static, so the constructor and Dispose reset them around each test. ObjectQuality
 * is covered here too, since it reads the stored map detail.
 */
using System.Globalization;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Platform.Audio;
using Overtake.Platform.Core;
using Overtake.Platform.Display;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tests.Foundation;

public sealed class SettingsManagerTests : GameTestScope
{
    public SettingsManagerTests()
    {
        Screen.ResetResolution();
        // A fixed culture keeps the first-launch language from depending on the machine that runs
        // the tests.
        SettingsManager.SystemCultureOverride = CultureInfo.GetCultureInfo("en-US");
    }

    public override void Dispose()
    {
        // The window size goes back first, so that resetting the resolution starts from the usual
        // 1920x1080.
        Screen.SetWindowSize(1920, 1080);
        Screen.ResetResolution();
        SettingsManager.SystemCultureOverride = null;
        QualitySettings.SetQualityLevel(1);
        base.Dispose();
    }

    private SettingsManager StartManager(int profiles = 2, bool withLight = false)
    {
        SettingsManager? manager = null;
        Build(scene =>
        {
            manager = new GameObject("settings").AddComponent<SettingsManager>();
            // The profile list is filled while the scene is being built, ahead of the step that
            // picks a profile from it.
            manager.globalVolumeProfiles = SceneLook.Profiles().Take(profiles).ToList();
            // The volume is not handed to the manager here; tests later reach it through the
            // manager's globalVolume.
            new GameObject("volume").AddComponent<Volume>();
            if (withLight)
            {
                manager.shadowLight = new GameObject("sun").AddComponent<Light>();
            }
        });

        Step();
        return manager!;
    }

    [Fact]
    public void FirstLaunchOnAWideScreenChoosesThreeQuartersAndStoresTheDefaults()
    {
        Screen.SetWindowSize(2400, 1080);
        SettingsManager m = StartManager();
        // Choice 1 is three quarters of the window: 2400 gives 1800 and 1080 gives 810.
        Assert.Equal((1800, 810), (Screen.RenderWidth, Screen.RenderHeight));
        Assert.True(Screen.FullScreenRequested);
        Assert.Equal(1, Storage.GetInt("ScreenRes"));
        Assert.Equal(1, Storage.GetInt("mapObj"));
        Assert.Equal(1, Storage.GetInt("Graph"));
        Assert.Equal(1, Storage.GetInt("FPS"));
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(1f, Storage.GetFloat("soundVolume"));
        Assert.Equal(0, Storage.GetInt("Bloom"));
        Assert.Equal(1, Storage.GetInt("Shadows"));
        Assert.Equal(1, Storage.GetInt("VolumeProfile"));
        Assert.Equal(0, Storage.GetInt("Language"));
        Assert.Same(m.globalVolumeProfiles[1], m.globalVolume!.Profile);
        // Bloom is stored as 0, and the same setting has to reach the component inside the chosen
        // profile.
        Assert.True(m.globalVolume.Profile!.TryGet(out Bloom bloom));
        Assert.False(bloom.Active);
    }

    [Fact]
    public void ThreeQuarterHeightUsesIntegerDivision()
    {
        Screen.SetWindowSize(1924, 1082);
        StartManager();
        // The division by four comes first and drops the remainder: 1082 / 4 = 270, times 3 is
        // 810, where multiplying first would give 811. The width 1924 divides evenly, 481 * 3 =
        // 1443.
        Assert.Equal((1443, 810), (Screen.RenderWidth, Screen.RenderHeight));
    }

    [Fact]
    public void HalfAndNativeSizesAndAnUnknownChoiceThatIsOnlyStored()
    {
        Screen.SetWindowSize(2400, 1080);
        SettingsManager m = StartManager();
        m.SetResolution(0, true);
        Assert.Equal((1200, 540), (Screen.RenderWidth, Screen.RenderHeight));
        m.SetResolution(2, true);
        Assert.Equal((2400, 1080), (Screen.RenderWidth, Screen.RenderHeight));
        // 5 is not a known choice, so the render size stays at native although the number itself
        // is stored.
        m.SetResolution(5, true);
        Assert.Equal((2400, 1080), (Screen.RenderWidth, Screen.RenderHeight));
        Assert.Equal(5, Storage.GetInt("ScreenRes"));
    }

    /// <summary>
    /// Each row holds the choice and the render size expected for windows of 1280x720, 1920x1080
    /// and 2560x1440. Choice 1, for example, gives 960x540, then 1440x810, then 1920x1080.
    /// </summary>
    [Theory]
    [InlineData(0, 640, 360, 960, 540, 1280, 720)] // half
    [InlineData(1, 960, 540, 1440, 810, 1920, 1080)] // three quarters
    [InlineData(2, 1280, 720, 1920, 1080, 2560, 1440)] // native
    public void TheChosenShareFollowsTheWindowThroughAResizeAndFullScreen(int choice, int w1, int h1, int w2, int h2, int w3, int h3)
    {
        Screen.SetWindowSize(1280, 720);
        SettingsManager m = StartManager();
        m.SetResolution(choice, true);
        Assert.Equal((w1, h1), (Screen.RenderWidth, Screen.RenderHeight));

        // Step: the player drags the window to 1920x1080, then presses F11 on a 2560x1440 monitor.
        Screen.SetWindowSize(1920, 1080);
        Assert.Equal((w2, h2), (Screen.RenderWidth, Screen.RenderHeight));
        Screen.SetWindowSize(2560, 1440);
        Assert.Equal((w3, h3), (Screen.RenderWidth, Screen.RenderHeight));
        // Resizing recomputes the render size from the choice and leaves the stored choice alone.
        Assert.Equal(choice, Storage.GetInt("ScreenRes"));

        // A manager that is gone no longer answers a resize.
        EngineObject.DestroyImmediate(m.GameObject);
        // Half, three quarters or all of 1000x500 would differ from the size kept here, so a
        // handler still attached would show.
        Screen.SetWindowSize(1000, 500);
        Assert.Equal((w3, h3), (Screen.RenderWidth, Screen.RenderHeight));
    }

    /// <summary>
    /// The index is the one used for the language toggles. Belarusian shares index 1 with Russian,
    /// and a language outside the list, such as Japanese, falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("en-GB", 0)]
    [InlineData("ru-RU", 1)]
    [InlineData("be-BY", 1)]
    [InlineData("fr-FR", 2)]
    [InlineData("de-DE", 3)]
    [InlineData("it-IT", 4)]
    [InlineData("tr-TR", 5)]
    [InlineData("es-ES", 6)]
    [InlineData("ja-JP", 0)]
    public void FirstLaunchLanguageComesFromTheSystem(string culture, int index)
    {
        // Replaces the constructor's en-US and has to happen before the manager starts.
        SettingsManager.SystemCultureOverride = CultureInfo.GetCultureInfo(culture);
        StartManager();
        Assert.Equal(index, Storage.GetInt("Language"));
    }

    [Fact]
    public void StoredValuesAreAppliedWithoutBeingRewritten()
    {
        // The values differ from the first-launch defaults (FPS 1, Graph 1, Bloom 0, volume 1), so
        // a manager that ignored the store would fail.
        Storage.SetInt("FPS", 2);
        Storage.SetInt("Graph", 2);
        Storage.SetInt("Bloom", 1);
        Storage.SetFloat("soundVolume", 0.25f);
        SettingsManager m = StartManager();
        Assert.Equal(120, Time.TargetFrameRate);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.True(m.globalVolume!.Profile!.TryGet(out Bloom bloom));
        Assert.True(bloom.Active);
    }

    [Fact]
    public void WithASingleProfileNoProfileIsStored()
    {
        // With one profile the usual default, index 1, would lie outside the list, and no key is
        // written.
        StartManager(profiles: 1);
        Assert.False(Storage.HasKey("VolumeProfile"));
    }

    [Fact]
    public void ShadowsFollowTheSettingOnTheRegisteredLight()
    {
        SettingsManager m = StartManager(withLight: true);
        Light light = m.shadowLight!;
        m.SetShadows(false, true);
        Assert.Equal(LightShadows.None, light.Shadows);
        Assert.Equal(0, Storage.GetInt("Shadows"));
        m.SetShadows(true, false);
        // Switching shadows on brings back the kind held in typeShadows, not a fixed one.
        Assert.Equal(m.typeShadows, light.Shadows);
    }

    /// <summary>
    /// The lists do not build on each other: detail 0 shows just the middle list, 1 just the low
    /// list, and 2 shows both.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void ObjectQualitySwitchesDetailListsByTheStoredMapDetail(int mapObj, bool lowActive, bool middleActive)
    {
        // Stored before Build because the objects are switched during it; no step follows before
        // the checks.
        Storage.SetInt("mapObj", mapObj);
        GameObject low = null!;
        GameObject middle = null!;
        Build(_ =>
        {
            low = new GameObject("low");
            middle = new GameObject("middle");
            ObjectQuality q = new GameObject("quality").AddComponent<ObjectQuality>();
            q.lowQuality = new[] { low };
            q.middleQuality = new[] { middle };
        });
        Assert.Equal(lowActive, low.ActiveSelf);
        Assert.Equal(middleActive, middle.ActiveSelf);
    }

    [Fact]
    public void VolumeProfileOutsideTheListChangesNothing()
    {
        SettingsManager m = StartManager();
        VolumeProfile? before = m.globalVolume!.Profile;
        // One index is past the end and one is negative. Both are dropped before storing, although
        // storing is asked for, unlike an unknown resolution choice, which is stored.
        m.SetVolumeProfile(7, true);
        m.SetVolumeProfile(-1, true);
        Assert.Same(before, m.globalVolume.Profile);
        Assert.Equal(1, Storage.GetInt("VolumeProfile"));
    }
}
