/*
 * Builds every path and key by plain concatenation, so a resource name must match its folder and
 * asset names exactly.
 */
namespace Overtake.Game.Foundation;

/// <summary>How a car's resource name becomes its resource paths, its ownership mark and its stored keys.</summary>
public static class CarIdentity
{
    public const string Purchased = "purchased";
    public const string NotOwned = "no";

    /// <summary>
    /// The name is used twice, as folder and as file: "abc" gives "Cars/abc/abc".
    /// </summary>
    public static string TemplatePath(string resInName) => "Cars/" + resInName + "/" + resInName;

    public static string IconPath(string resInName) => "Cars/" + resInName + "/icon_" + resInName;

    public static string WheelPath(string wheelResInName) => "SharedTuning/Wheels/" + wheelResInName;

    public static string WheelIconPath(string wheelResInName) => "SharedTuning/Wheels_icon/" + wheelResInName;

    public static string AdsCounterKey(string resInName) => "carAds_" + resInName;

    /// <summary>
    /// The mark is stored under the bare resource name; a missing key reads as NotOwned, so the car
    /// is not owned.
    /// </summary>
    public static bool IsOwned(string resInName) =>
        Overtake.Platform.Persistence.Storage.GetString(resInName, NotOwned) == Purchased;
}
