using Overtake.Platform.Vehicles;

namespace Overtake.Game.Foundation;

/// <summary>The key-value store's keys of the player's settings (the settings screen and its manager).</summary>
public static class SettingKeys
{
    public const string ScreenRes = "ScreenRes";
    public const string Graph = "Graph";
    public const string MapObjects = "mapObj";
    public const string Fps = "FPS";
    public const string Language = "Language";
    public const string SoundVolume = "soundVolume";
    public const string VolumeProfile = "VolumeProfile";
    public const string Bloom = "Bloom";
    public const string Shadows = "Shadows";

    /// <summary>The control mode of a run (buttons, tilt, wheel).</summary>
    public const string Control = "control";

    /// <summary>The camera's own setting, kept where the vehicle camera reads it.</summary>
    public const string Sensitivity = VehicleCamera.SensitivityKey;
}
