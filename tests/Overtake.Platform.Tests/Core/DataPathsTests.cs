/*
 * Checks the order in which DataPaths.Resolve picks the data folder, using a fake environment
 * instead of the process's own.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.Tests.Core;

public sealed class DataPathsTests
{
    /// <summary>
    /// The flag is taken as it stands, while the other sources get "overtake" appended. A blank
    /// flag and a relative or empty XDG_DATA_HOME count as not given.
    /// </summary>
    [Theory]
    [InlineData("/tmp/given", "/xdg", "/home/u", "/tmp/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/overtake")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/overtake")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/overtake")]
    [InlineData("  ", null, "/home/u", "/home/u/.local/share/overtake")]
    public void Resolves_flag_then_xdg_then_home(string? flag, string? xdg, string home, string expected)
    {
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, DataPaths.Resolve(flag, Env));
    }
}
