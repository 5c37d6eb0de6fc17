/*
 * Links each group of toggles and each slider to one stored setting. Start fills the controls from
 * Storage, mostly through Show, and the public setters work the other way, reading the controls
 * again when called. For a group, the stored number is a toggle's position, found by ChosenValue.
 * Most setters pass the value to SettingsManager.Instance, which must exist by then, while
 * sensitivity and control type are written to Storage directly.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Localisation;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Foundation;

/// <summary>The settings screen: sets its controls from the stored settings and hands changes to the settings manager.</summary>
public sealed class SettingsWindow : Behaviour
{
    /// <summary>Language names of the lookup by the stored "Language" index.</summary>
    public static readonly string[] LanguageNames = { "English", "Russian", "French", "German", "Italian", "Turkish", "Spanish" };

    /// <summary>
    /// In these arrays the order is part of the saved data: moving a toggle changes what an already
    /// stored index selects.
    /// </summary>
    public Toggle[] GraphToggles = Array.Empty<Toggle>();
    public Toggle[] mapOjectToggles = Array.Empty<Toggle>();
    public Toggle[] ScreenToggles = Array.Empty<Toggle>();
    public Toggle[] FPSToggles = Array.Empty<Toggle>();
    /// <summary>
    /// Must keep the order of LanguageNames, because one index serves both arrays.
    /// </summary>
    public Toggle[] LanguageToggles = Array.Empty<Toggle>();
    public Toggle[] volumeProfileToggles = Array.Empty<Toggle>();
    public Toggle[] controlType = Array.Empty<Toggle>();
    public Slider? musicVolume;
    public Slider? sensitivitySlider;
    public Toggle? shadowsToggle;
    public Toggle? bloomToggle;

    /// <summary>The position of the last toggle that is on; 0 when none is.</summary>
    public static int ChosenValue(Toggle[] toggles)
    {
        // Starting at 0 makes an empty group, or one with nothing on, read the same as its first
        // toggle. With off, on, on the result is 2.
        int chosen = 0;
        for (int i = 0; i < toggles.Length; i++)
        {
            if (toggles[i] != null && toggles[i].IsOn)
            {
                chosen = i;
            }
        }

        return chosen;
    }

    protected override void Start()
    {
        // Controls take the stored values quietly: showing a setting must not store it again.
        Show(ScreenToggles, SettingKeys.ScreenRes);
        Show(GraphToggles, SettingKeys.Graph);
        Show(mapOjectToggles, SettingKeys.MapObjects);
        Show(FPSToggles, SettingKeys.Fps);
        Show(LanguageToggles, SettingKeys.Language);
        // With no stored volume the slider keeps the value it already has.
        if (Storage.HasKey(SettingKeys.SoundVolume))
        {
            musicVolume?.SetValueWithoutNotify(Storage.GetFloat(SettingKeys.SoundVolume));
        }

        // Needs no key check, since 10 is shown until a sensitivity is stored.
        sensitivitySlider?.SetValueWithoutNotify(Storage.GetFloat(SettingKeys.Sensitivity, 10f));
        if (Storage.HasKey(SettingKeys.Shadows))
        {
            shadowsToggle?.SetIsOnWithoutNotify(Storage.GetInt(SettingKeys.Shadows) == 1);
        }

        Show(volumeProfileToggles, SettingKeys.VolumeProfile);
        if (Storage.HasKey(SettingKeys.Bloom))
        {
            bloomToggle?.SetIsOnWithoutNotify(Storage.GetInt(SettingKeys.Bloom) == 1);
        }

        Show(controlType, SettingKeys.Control);
    }

    public void SetResolution() => SettingsManager.Instance!.SetResolution(ChosenValue(ScreenToggles), true);

    public void SetQuality() => SettingsManager.Instance!.SetQuality(ChosenValue(GraphToggles), true);

    public void SetMapQuality() => SettingsManager.Instance!.SetMapQuality(ChosenValue(mapOjectToggles));

    public void SetFPS() => SettingsManager.Instance!.SetFPS(ChosenValue(FPSToggles), true);

    /// <summary>Stores the language and switches the texts to it at once.</summary>
    public void SetLanguage()
    {
        // The index reaches the manager even if it has no name; the range check guards only the
        // name lookup. Index 3 switches the texts to German.
        int index = ChosenValue(LanguageToggles);
        SettingsManager.Instance!.SetLanguage(index);
        if (index >= 0 && index < LanguageNames.Length)
        {
            Localization.SetLanguage(LanguageNames[index]);
        }
    }

    /// <summary>
    /// The slider's own value wins; the argument counts only when no slider is assigned.
    /// </summary>
    public void SetSoundVolume(float value) => SettingsManager.Instance!.SetVolume(musicVolume?.Value ?? value, true);

    public void OnSensitivitySliderChanged()
    {
        if (sensitivitySlider != null)
        {
            Storage.SetFloat(SettingKeys.Sensitivity, sensitivitySlider.Value);
        }
    }

    /// <summary>
    /// A missing toggle is passed on as off.
    /// </summary>
    public void SetShadows() => SettingsManager.Instance!.SetShadows(shadowsToggle?.IsOn ?? false, true);

    public void SetVolumeProfile() => SettingsManager.Instance!.SetVolumeProfile(ChosenValue(volumeProfileToggles), true);

    public void SetControll()
    {
        Storage.SetInt(SettingKeys.Control, ChosenValue(controlType));
        Storage.Save();
    }

    public void SetBloom() => SettingsManager.Instance!.SetBloom(bloomToggle?.IsOn ?? false, true);

    private static void Show(Toggle[] toggles, string key)
    {
        if (!Storage.HasKey(key))
        {
            return;
        }

        int stored = Storage.GetInt(key);
        // A stored index that no longer fits the group selects nothing: 5 with three toggles
        // leaves them untouched.
        if (stored >= 0 && stored < toggles.Length && toggles[stored] != null)
        {
            toggles[stored].SetIsOnWithoutNotify(true);
        }
    }
}
