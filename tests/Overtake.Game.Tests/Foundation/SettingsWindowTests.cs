/*
 * Drives the settings screen through its toggles and sliders and checks that each choice reaches
 * both Storage and the live system it controls. Open builds a SettingsManager and the window in
 * one scene, then steps once so that the controls take their stored or default values. Values
 * meant to be found on opening must be stored before that call. Language, resolution and quality
 * level are static, so Dispose puts them back.
 */
using System.Globalization;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Menu;
using Overtake.Platform.Core;
using Overtake.Platform.Display;
using Overtake.Platform.Localisation;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Foundation;

public sealed class SettingsWindowTests : GameTestScope
{
    /// <summary>
    /// Null until Open has run, so a test that uses the window calls Open first.
    /// </summary>
    private SettingsWindow window = null!;

    public SettingsWindowTests() => SettingsManager.SystemCultureOverride = CultureInfo.GetCultureInfo("en-US");

    public override void Dispose()
    {
        SettingsManager.SystemCultureOverride = null;
        Localization.SetLanguage("English");
        Screen.ResetResolution();
        QualitySettings.SetQualityLevel(1);
        base.Dispose();
    }

    private void Open()
    {
        Build(scene =>
        {
            // The manager sits in the same scene because the window's choices are carried out
            // through it.
            new GameObject("settings").AddComponent<SettingsManager>().globalVolumeProfiles = SceneLook.Profiles();
            Canvas canvas = UiFactory.Canvas();
            window = SettingsScreenBuilder.Build(canvas.Transform, out _);
        });
        Step();
    }

    /// <summary>
    /// The highest index that is on wins, so toggles 1 and 3 together give 3. With none on the
    /// result is 0, the same as for the first toggle alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true, false, true }, 3)]
    [InlineData(new[] { false, false, false, false }, 0)]
    [InlineData(new[] { true, false, false, false }, 0)]
    [InlineData(new[] { false, false, true, false }, 2)]
    public void TheChosenValueIsTheLastToggleOn(bool[] on, int expected)
    {
        var toggles = new Toggle[on.Length];
        Build(_ =>
        {
            for (int i = 0; i < on.Length; i++)
            {
                toggles[i] = new GameObject("t" + i).AddComponent<Toggle>();
                // Set without notifying, so no change handler runs while the combination is being
                // laid out.
                toggles[i].SetIsOnWithoutNotify(on[i]);
            }
        });
        Assert.Equal(expected, SettingsWindow.ChosenValue(toggles));
    }

    [Fact]
    public void FirstLaunchShowsTheDefaultsAndStoresNothingUntilTouched()
    {
        Open();
        Assert.Equal(10f, window.sensitivitySlider!.Value);
        // The slider shows 10 although nothing is stored: displaying a default must not write it.
        Assert.False(Storage.HasKey("SensitivitySetting"));
        Assert.True(window.ScreenToggles[1].IsOn);
        Assert.True(window.FPSToggles[1].IsOn);
        Assert.True(window.shadowsToggle!.IsOn);
        Assert.False(window.bloomToggle!.IsOn);

        // Assigning Value acts like a drag by the player and runs the change handler, which stores
        // it.
        window.sensitivitySlider.Value = 17f;
        Assert.Equal(17f, Storage.GetFloat("SensitivitySetting"));
    }

    [Fact]
    public void ChoicesReachTheSettingsManagerAndTheStore()
    {
        Open();
        window.FPSToggles[2].IsOn = true;
        Assert.Equal(2, Storage.GetInt("FPS"));
        // Toggle index 2 stands for 120 frames per second, and it applies at once, without another
        // step.
        Assert.Equal(120, Time.TargetFrameRate);

        window.GraphToggles[0].IsOn = true;
        Assert.Equal(0, QualitySettings.GetQualityLevel());

        window.controlType[2].IsOn = true;
        Assert.Equal(2, Storage.GetInt("control"));

        window.bloomToggle!.IsOn = true;
        Assert.Equal(1, Storage.GetInt("Bloom"));

        window.musicVolume!.Value = 0.4f;
        // Compared to three decimals, which leaves room for float rounding.
        Assert.Equal(0.4f, Storage.GetFloat("soundVolume"), 3);
    }

    [Fact]
    public void ALanguageChoiceIsStoredAndShownAtOnce()
    {
        Open();
        // Index 5 is Turkish, the same number the manager stores for a Turkish system on first
        // launch.
        window.LanguageToggles[5].IsOn = true;
        Assert.Equal(5, Storage.GetInt("Language"));
        Assert.Equal("Turkish", Localization.CurrentLanguage);
        Assert.Equal(Localization.GetTranslation("distance"), ScriptLocalization.distance);
        // Rules out a lookup that merely echoes the term, which would satisfy the equality above
        // without any translation.
        Assert.NotEqual("distance", ScriptLocalization.distance);
    }

    [Fact]
    public void StoredValuesSetTheControlsWhenTheScreenOpens()
    {
        // None of these is what a first launch shows, so the controls can only match by reading
        // the store.
        Storage.SetInt("control", 1);
        Storage.SetInt("Graph", 2);
        Storage.SetFloat("SensitivitySetting", 4f);
        Open();
        Assert.True(window.controlType[1].IsOn);
        Assert.True(window.GraphToggles[2].IsOn);
        Assert.Equal(4f, window.sensitivitySlider!.Value);
    }
}
