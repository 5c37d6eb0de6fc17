/*
 * Maps property names to localisation terms; each read looks its term up again and nothing is
 * cached here, so text already copied into a label does not follow a language change.
 */
using Overtake.Platform.Localisation;

namespace Overtake.Game.Foundation;

/// <summary>One accessor per term the game's code shows, in the lookup's current language.</summary>
public static class ScriptLocalization
{
    public static string sumCombo => Get("sumCombo");

    public static string overtacking => Get("overtacking");

    public static string distance => Get("distance");

    public static string highSpeed => Get("highSpeed");

    public static string buyed => Get("buyed");

    public static string noDist => Get("noDist");

    public static string noMoney => Get("noMoney");

    public static string crashed => Get("crashed");

    public static string greatGames => Get("greatGames");

    public static string enterRoom => Get("enterRoom");

    public static string exitRoom => Get("exitRoom");

    /// <summary>
    /// This term and the next are keyed by Cyrillic text, which must stay exactly equal to the term
    /// in the localisation data.
    /// </summary>
    public static string mapNameA => Get("Тарвелис");

    public static string mapNameB => Get("Немецкий автобан");

    private static string Get(string key) => Localization.GetTranslation(key);
}
