/*
 * Holds the table of known settings, built once when the class is first used and extended at run
 * time through Register. Build pairs the name constants with defaults, descriptions and rules, and
 * the rules return null for a good value or the text of the complaint. ConfigKey.Accepts runs
 * those rules after its type check, which is why they can cast their argument without testing it.
 * All exposes the same dictionary that Register changes, so later registrations show up in it.
 */
using System.Text.RegularExpressions;

namespace Overtake.Platform.Config;

/// <summary>Every setting of the settings file, with its default. Names are the file's keys.</summary>
public static partial class ConfigKeys
{
    /// <summary>
    /// The constant's value is the text looked up in the table, so changing it makes an entry under
    /// the old name in an existing file unknown.
    /// </summary>
    public const string InternetCheckUrl = "internetCheckUrl";
    public const string Font = "font";
    public const string AnalyticsApiKey = "analyticsApiKey";
    public const string AdsLoadSeconds = "adsLoadSeconds";
    public const string AdsFailInterstitial = "adsFailInterstitial";
    public const string AdsFailRewarded = "adsFailRewarded";
    public const string AdsFailBanner = "adsFailBanner";
    public const string StoreFailInitialisation = "storeFailInitialisation";
    /// <summary>Prefix of the price text settings of store products ("storePrice." + product id).</summary>
    public const string StorePricePrefix = "storePrice.";
    public const string ServerUri = "serverUri";
    public const string SocialChannelUrl = "socialChannelUrl";
    public const string RoomServer = "roomServer";
    /// <summary>
    /// Stands apart from serverUri and paymentScriptUrl: the defaults share one host, but setting
    /// this key in the file does not move the other two.
    /// </summary>
    public const string BackendUrl = "backendUrl";
    public const string BackendAppId = "backendAppId";
    public const string BackendApiKey = "backendApiKey";
    public const string BackendClientKey = "backendClientKey";
    public const string PaymentScriptUrl = "paymentScriptUrl";
    public const string DonateEmail = "donateEmail";
    public const string HostBackend = "hostBackend";

    /// <summary>Where the game looks for the makers' backend unless told otherwise; it hosts one here when none answers.</summary>
    public const string DefaultBackendUrl = "http://127.0.0.1:5000/";

    /// <summary>
    /// One shared instance that also serves as the lock object in Register, so it must stay the
    /// same object for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, ConfigKey> Known = Build();

    /// <summary>The engine's settings and those the game registered.</summary>
    public static IReadOnlyDictionary<string, ConfigKey> All => Known;

    /// <summary>
    /// Adds a game's setting; register before the settings file is read, so the file's value is taken.
    /// The same name again with the same default is allowed (every start registers); another default is an error.
    /// </summary>
    public static void Register(ConfigKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The lookup and the insert happen under one lock, so two threads registering the same
        // name cannot both find it missing.
        lock (Known)
        {
            if (Known.TryGetValue(key.Name, out ConfigKey? existing))
            {
                // Compares boxed values, so the type counts as well as the number: an int 1 and a
                // double 1.0 are different defaults and lead to the exception. On a match the
                // first key stays, along with its description and rule; those of the second are
                // dropped without being compared.
                if (!Equals(existing.Default, key.Default))
                {
                    throw new ArgumentException($"setting '{key.Name}' is already known with another default", nameof(key));
                }

                return;
            }

            Known[key.Name] = key;
        }
    }

    public static bool IsHttpUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Defaults are stored without being run through their rules, so a new entry's default has to
    /// be checked by hand. The payment script's default is made by appending a file name to
    /// DefaultBackendUrl, which therefore has to keep its trailing slash.
    /// </summary>
    private static Dictionary<string, ConfigKey> Build()
    {
        var keys = new List<ConfigKey>
        {
            new(InternetCheckUrl, "https://example.com", "address of the internet check made when a run starts", UrlRule),
            new(Font, string.Empty, "path of a TTF font for all texts; empty: DejaVu Sans from the system"),
            new(AnalyticsApiKey, "5b0f6a1e-3c2d-4e8f-9a7b-1c2d3e4f5a6b", "API key of the primary analytics service (a UUID)", UuidRule),
            new(AdsLoadSeconds, 1.5, "seconds an ad takes to become ready", v => (double)v is >= 0 and <= 60 ? null : "must be between 0 and 60"),
            new(AdsFailInterstitial, false, "make interstitial ads fail to load"),
            new(AdsFailRewarded, false, "make rewarded ads fail to load"),
            new(AdsFailBanner, false, "make the banner fail to load"),
            new(StoreFailInitialisation, false, "make the store's initialisation fail"),
            new(BackendUrl, DefaultBackendUrl, "address of the makers' backend (REST API of the web donate shop)", UrlRule),
            new(BackendAppId, "otkq", "application id sent to the makers' backend", v => ((string)v).Length > 0 ? null : "must not be empty"),
            new(BackendApiKey, "f3Z0x3DnH5wF2qD3sE0vN9wX2pX8pR5p", "first security key sent to the makers' backend", v => ((string)v).Length > 0 ? null : "must not be empty"),
            new(BackendClientKey, "P4tW9qX2mN7bV1cZ", "second security key sent to the makers' backend", v => ((string)v).Length > 0 ? null : "must not be empty"),
            new(PaymentScriptUrl, DefaultBackendUrl + "pay.php", "payment script of the web donate shop: takes the form id, userid, email and answers the payment page's address", UrlRule),
            new(HostBackend, true, "host the makers' backend in the game when backendUrl is an address on this machine and nothing answers there"),
            new(DonateEmail, "player@example.com", "e-mail address sent with a donation bought without the e-mail window"),
            new(ServerUri, "http://127.0.0.1:5000/api/time", "time endpoint of the daily reward: a GET answering a JSON object with the int member unixtime", UrlRule),
            new(SocialChannelUrl, string.Empty, "link of the game's social channel, opened by the menu's channel button; empty: the button is hidden", v => (string)v == string.Empty || IsHttpUrl((string)v) ? null : "must be empty or an http or https address"),
            new(RoomServer, Net.RoomServerSetting.Default, "regions of the room server, code=host:port separated by commas; the game hosts the first one itself when it is on this machine and nothing answers there",
                v => Net.RoomServerSetting.Parse((string)v, out string? e) != null ? null : e),
        };
        // ToDictionary throws on a repeated name, and since this runs in the static initialiser, a
        // duplicate entry would make the whole class unusable. Ordinal comparison makes names
        // case-sensitive: "Font" does not find "font".
        return keys.ToDictionary(k => k.Name, StringComparer.Ordinal);
    }

    private static string? UrlRule(object v) => IsHttpUrl((string)v) ? null : "must be an http or https address";

    /// <summary>
    /// Upper-case hex digits are refused, because the pattern lists only a-f and is matched without
    /// an ignore-case option.
    /// </summary>
    private static string? UuidRule(object v) => Uuid().IsMatch((string)v) ? null : "must be a UUID (8-4-4-4-12 lower-case hex digits)";

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex Uuid();
}
