/*
 * Restores the player's settings at start and gives the rest of the game one place to change them.
 * For each setting, Start applies the stored value or, when its key is missing, a default that is
 * then saved. Most setters apply a value and write it only if save is true, so a stored value can
 * be re-applied without a write. Map detail and language are only stored here; ObjectQuality reads
 * the former when a scene loads. A scene brings its own post-processing volume, so
 * GlobalVolumeSettings hands it over and calls GetVolume, which restores profile and bloom
 * together.
 */
using System.Globalization;
using System.Numerics;
using Overtake.Platform.Audio;
using Overtake.Platform.Core;
using Overtake.Platform.Display;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Foundation;

/// <summary>Applies and stores the display, sound and post-processing settings.</summary>
public sealed class SettingsManager : Behaviour
{
    public static SettingsManager? Instance;

    /// <summary>The window's size (found at start, followed on every resize); every resolution choice scales it.</summary>
    public Vector2 screenRect;

    /// <summary>The resolution choice last applied (0 half, 1 three quarters, 2 native; -1 before any).</summary>
    public int resolutionChoice = -1;

    /// <summary>
    /// The stored profile index is a position in this list, so reordering it changes what players'
    /// saved choices mean.
    /// </summary>
    public List<VolumeProfile> globalVolumeProfiles = new();

    public Volume? globalVolume;

    public Light? shadowLight;

    /// <summary>
    /// The kind of shadow SetShadows restores when shadows are switched on.
    /// </summary>
    public LightShadows typeShadows = LightShadows.Soft;

    /// <summary>Culture whose language picks the first-launch language; the system's when null.</summary>
    public static CultureInfo? SystemCultureOverride;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        // The first manager to wake keeps Instance; a later one does not replace it.
        if (Instance == null)
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        // Must come before SetResolution, which scales screenRect; at its zero default each choice
        // would ask for a 0 by 0 screen.
        screenRect = new Vector2(Screen.Width, Screen.Height);
        Screen.WindowSizeChanged += OnWindowSizeChanged;
        globalVolume = FindFirstObjectByType<Volume>();

        if (Storage.HasKey(SettingKeys.ScreenRes))
        {
            SetResolution(Storage.GetInt(SettingKeys.ScreenRes), false);
        }
        else
        {
            SetResolution(1, true);
        }

        // Only the default is written: there is nothing to apply here, because ObjectQuality reads
        // the key itself.
        if (!Storage.HasKey(SettingKeys.MapObjects))
        {
            SetMapQuality(1);
        }

        if (Storage.HasKey(SettingKeys.Graph))
        {
            QualitySettings.SetQualityLevel(Storage.GetInt(SettingKeys.Graph));
        }
        else
        {
            SetQuality(1, true);
        }

        if (Storage.HasKey(SettingKeys.Fps))
        {
            SetFPS(Storage.GetInt(SettingKeys.Fps), false);
        }
        else
        {
            SetFPS(1, true);
        }

        // The system culture counts only on first launch; once an index is stored, later culture
        // changes are ignored.
        if (!Storage.HasKey(SettingKeys.Language))
        {
            SetLanguage(SystemLanguageIndex(SystemCultureOverride ?? CultureInfo.CurrentUICulture));
        }

        SetVolume(Storage.GetFloat(SettingKeys.SoundVolume, 1f), true);

        if (Storage.HasKey(SettingKeys.VolumeProfile))
        {
            SetVolumeProfile(Storage.GetInt(SettingKeys.VolumeProfile), false);
        }
        else
        {
            SetVolumeProfile(1, true);
        }

        if (Storage.HasKey(SettingKeys.Bloom))
        {
            SetBloom(Storage.GetInt(SettingKeys.Bloom) == 1, false);
        }
        else
        {
            SetBloom(false, true);
        }

        if (Storage.HasKey(SettingKeys.Shadows))
        {
            SetShadows(Storage.GetInt(SettingKeys.Shadows) == 1, false);
        }
        else
        {
            SetShadows(true, true);
        }
    }

    /// <summary>Language index of a culture: English 0, Russian and Belarusian 1, French 2, German 3, Italian 4, Turkish 5, Spanish 6.</summary>
    public static int SystemLanguageIndex(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "ru" or "be" => 1,
        "fr" => 2,
        "de" => 3,
        "it" => 4,
        "tr" => 5,
        "es" => 6,
        _ => 0,
    };

    // A resize or F11 keeps the chosen share of the window, so "75 %" stays 75 % of the new size.
    private void OnWindowSizeChanged()
    {
        screenRect = new Vector2(Screen.Width, Screen.Height);
        // Skips -1, when no choice has been applied yet, and any value SetResolution has no case
        // for.
        if (resolutionChoice is >= 0 and <= 2)
        {
            SetResolution(resolutionChoice, false);
        }
    }

    protected override void OnDestroy()
    {
        // The event would otherwise keep calling, and keep alive, a destroyed manager.
        Screen.WindowSizeChanged -= OnWindowSizeChanged;
        ForgetInstance(ref Instance);
    }

    /// <summary>
    /// Scales the window size, not the current resolution, so repeated calls do not shrink it
    /// further. An unknown choice leaves the screen alone but is still remembered and, with save,
    /// stored.
    /// </summary>
    public void SetResolution(int a, bool save)
    {
        resolutionChoice = a;
        int w = (int)screenRect.X;
        int h = (int)screenRect.Y;
        switch (a)
        {
            case 0:
                Screen.SetResolution((int)(screenRect.X * 0.5f), (int)(screenRect.Y * 0.5f), true);
                break;
            case 1:
                // Height is divided as an integer first, so it can lose a few pixels: 1920 x 1080
                // gives 1440 x 810, but a height of 1050 gives 262 * 3 = 786.
                Screen.SetResolution((int)(w * 0.25f * 3f), h / 4 * 3, true);
                break;
            case 2:
                Screen.SetResolution(w, h, true);
                break;
        }

        if (save)
        {
            Storage.SetInt(SettingKeys.ScreenRes, a);
            Storage.Save();
        }
    }

    public void SetQuality(int a, bool save)
    {
        QualitySettings.SetQualityLevel(a);
        if (save)
        {
            Storage.SetInt(SettingKeys.Graph, a);
            Storage.Save();
        }
    }

    public void SetMapQuality(int index)
    {
        Storage.SetInt(SettingKeys.MapObjects, index);
        Storage.Save();
    }

    /// <summary>
    /// Takes a choice index, not a frame rate: 1 is 60, 2 is 120, and 0 or any other value is 30.
    /// The index is what gets stored.
    /// </summary>
    public void SetFPS(int a, bool save)
    {
        Time.TargetFrameRate = a switch
        {
            1 => 60,
            2 => 120,
            _ => 30,
        };
        if (save)
        {
            Storage.SetInt(SettingKeys.Fps, a);
            Storage.Save();
        }
    }

    public void SetLanguage(int index)
    {
        Storage.SetInt(SettingKeys.Language, index);
        Storage.Save();
    }

    public void SetVolume(float value, bool save)
    {
        AudioListener.Volume = value;
        if (save)
        {
            Storage.SetFloat(SettingKeys.SoundVolume, value);
            Storage.Save();
        }
    }

    /// <summary>
    /// A refused index is neither applied nor stored. A valid one is stored even when there is no
    /// live volume to show it on.
    /// </summary>
    public void SetVolumeProfile(int index, bool save)
    {
        // Negative indexes are refused like ones past the end.
        if (globalVolumeProfiles == null || index < 0 || index >= globalVolumeProfiles.Count)
        {
            return;
        }

        if (Alive(globalVolume))
        {
            globalVolume!.Profile = globalVolumeProfiles[index];
            // Each profile carries its own bloom component, so the player's bloom choice must be
            // applied again after a switch.
            GetBloom();
        }

        if (save)
        {
            Storage.SetInt(SettingKeys.VolumeProfile, index);
            Storage.Save();
        }
    }

    public void SetBloom(bool enable, bool save)
    {
        // Without a live volume, a profile or a bloom component there is nothing to switch, yet
        // the choice can still be saved for the next volume.
        if (Alive(globalVolume) && globalVolume!.Profile != null && globalVolume.Profile.TryGet(out Bloom bloom))
        {
            bloom.Active = enable;
        }

        if (save)
        {
            Storage.SetInt(SettingKeys.Bloom, enable ? 1 : 0);
            Storage.Save();
        }
    }

    public void SetShadows(bool enable, bool save)
    {
        if (Alive(shadowLight))
        {
            shadowLight!.Shadows = enable ? typeShadows : LightShadows.None;
        }

        if (save)
        {
            Storage.SetInt(SettingKeys.Shadows, enable ? 1 : 0);
            Storage.Save();
        }
    }

    /// <summary>
    /// Falls back to 1, the same default Start uses; keep the two equal.
    /// </summary>
    public void GetVolume() => SetVolumeProfile(Storage.GetInt(SettingKeys.VolumeProfile, 1), false);

    /// <summary>
    /// A missing key means bloom off, as in Start.
    /// </summary>
    public void GetBloom() => SetBloom(Storage.HasKey(SettingKeys.Bloom) && Storage.GetInt(SettingKeys.Bloom) == 1, false);

    /// <summary>
    /// Unlike bloom, a missing key means shadows on, again matching Start.
    /// </summary>
    public void GetShadows() => SetShadows(!Storage.HasKey(SettingKeys.Shadows) || Storage.GetInt(SettingKeys.Shadows) == 1, false);
}
