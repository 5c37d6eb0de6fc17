/*
 * Builds the room server's settings from defaults, then environment variables, then arguments,
 * each later source overwriting the earlier one. Parse returns null with an error at the first bad
 * value, and removes the flags it has used from the caller's list. The Try helpers check a text
 * and store it only when it is valid. CreateService turns the result into a service that is not
 * yet started, or null when switched off.
 */
using System.Globalization;
using System.Net;

namespace Overtake.Rooms.Hosting;

/// <summary>
/// Settings of the room server from the command line (<c>--rooms-port</c>, <c>--rooms-address</c>,
/// <c>--app-version</c>, <c>--no-rooms</c>) or the environment (<c>OVERTAKE_ROOMS_PORT</c>,
/// <c>OVERTAKE_ROOMS_ADDRESS</c>, <c>OVERTAKE_APP_VERSION</c>); the command line wins.
/// </summary>
public sealed class RoomsOptions
{
    public const string Usage =
        "  --rooms-port N       UDP port of the room server (default 5055; env OVERTAKE_ROOMS_PORT)\n" +
        "  --rooms-address A    address it listens on (default 127.0.0.1; give the machine's own address to serve other machines; env OVERTAKE_ROOMS_ADDRESS)\n" +
        "  --app-version V      game version it serves (default 1; env OVERTAKE_APP_VERSION)\n" +
        "  --no-rooms           do not run the room server";

    public bool Enabled { get; private set; } = true;

    public int Port { get; private set; } = RoomsService.DefaultPort;

    public IPAddress Address { get; private set; } = IPAddress.Loopback;

    public string AppVersion { get; private set; } = "1";

    /// <summary>Takes the room server's flags out of <paramref name="args"/>; the rest stays for other services.</summary>
    public static RoomsOptions? Parse(List<string> args, Func<string, string?> env, out string? error)
    {
        var o = new RoomsOptions();
        error = null;
        // An unset or empty variable keeps the default. A bad one ends the parse here, before the
        // arguments are read, even if a flag would have replaced it.
        if (env("OVERTAKE_ROOMS_PORT") is { Length: > 0 } p && !o.TryPort(p, out error))
        {
            return null;
        }

        if (env("OVERTAKE_ROOMS_ADDRESS") is { Length: > 0 } a && !o.TryAddress(a, out error))
        {
            return null;
        }

        if (env("OVERTAKE_APP_VERSION") is { Length: > 0 } v)
        {
            o.AppVersion = v;
        }

        // The header has no step because removing an argument moves the next one to i; only
        // unknown arguments advance it. From "--rooms-port 6000 x" the list ends as "x" with i
        // going from 0 to 1.
        for (int i = 0; i < args.Count;)
        {
            string flag = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            bool ok;
            switch (flag)
            {
                case "--no-rooms":
                    o.Enabled = false;
                    args.RemoveAt(i);
                    continue;
                case "--rooms-port":
                    ok = value != null && o.TryPort(value, out error);
                    break;
                case "--rooms-address":
                    ok = value != null && o.TryAddress(value, out error);
                    break;
                case "--app-version":
                    ok = !string.IsNullOrEmpty(value);
                    if (ok)
                    {
                        o.AppVersion = value!;
                    }

                    break;
                default:
                    i++;
                    continue;
            }

            if (!ok)
            {
                // A null error here means the value was missing, or empty for --app-version; a
                // rejected port or address already has its own message.
                error ??= $"{flag} needs a value";
                return null;
            }

            args.RemoveRange(i, 2);
        }

        return o;
    }

    public RoomsService? CreateService() => Enabled ? new RoomsService(Address, Port, AppVersion) : null;

    private bool TryPort(string text, out string? error)
    {
        // NumberStyles.None takes digits only, so "-1" and " 5055" fail, and 65536 fails the range
        // check. 0 passes and lets the system pick a port.
        bool ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is >= 0 and <= 65535;
        error = ok ? null : $"'{text}' is not a UDP port (0 to 65535)";
        if (ok)
        {
            Port = port;
        }

        return ok;
    }

    private bool TryAddress(string text, out string? error)
    {
        // "::1" parses but is refused for its family, since UdpRoomHost runs with IPv6 off.
        bool ok = IPAddress.TryParse(text, out IPAddress? address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork;
        error = ok ? null : $"'{text}' is not an IPv4 address";
        if (ok)
        {
            Address = address!;
        }

        return ok;
    }
}
