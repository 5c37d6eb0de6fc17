using System.Reflection;

namespace Overtake.Platform.Device;

/// <summary>Facts about the running build of the game.</summary>
public static class AppInfo
{
    public const string DefaultVersion = "1.0";

    private static string? version;

    /// <summary>
    /// The version text of the executable (its informational version without the "+commit" build
    /// metadata), or "1.0" when it has none.
    /// </summary>
    public static string Version => version ??= FromInformationalVersion(
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string FromInformationalVersion(string? text)
    {
        if (text == null)
        {
            return DefaultVersion;
        }

        int plus = text.IndexOf('+');
        string v = (plus >= 0 ? text[..plus] : text).Trim();
        return v.Length == 0 ? DefaultVersion : v;
    }
}
