using System.Globalization;
using Overtake.Platform.Config;

namespace Overtake.Platform.Net;

/// <summary>
/// The setting "roomServer": the regions as "code=host:port" separated by commas, by default one region
/// "local" on 127.0.0.1, UDP port 5055.
/// </summary>
public static class RoomServerSetting
{
    public const string Default = "local=127.0.0.1:5055";

    /// <summary>The regions of the setting (the default when it cannot be read).</summary>
    public static List<RegionAddress> Regions()
    {
        string text;
        try
        {
            text = AppConfig.GetString(ConfigKeys.RoomServer);
        }
        catch (KeyNotFoundException)
        {
            text = Default;
        }

        return Parse(text, out _) ?? Parse(Default, out _)!;
    }

    /// <summary>Reads a region list; null with the reason when a part is not "code=host:port".</summary>
    public static List<RegionAddress>? Parse(string text, out string? error)
    {
        var list = new List<RegionAddress>();
        error = null;
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            int colon = part.LastIndexOf(':');
            if (eq <= 0 || colon <= eq + 1 || colon == part.Length - 1
                || !int.TryParse(part.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            {
                error = $"'{part}' is not code=host:port";
                return null;
            }

            string code = part[..eq];
            if (list.Exists(r => r.Code == code))
            {
                error = $"region '{code}' is named twice";
                return null;
            }

            list.Add(new RegionAddress(code, part[(eq + 1)..colon], port));
        }

        if (list.Count == 0)
        {
            error = "no region";
            return null;
        }

        return list;
    }
}
