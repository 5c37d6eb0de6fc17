using Overtake.Platform.Rendering;

namespace Overtake.Tests.Shared;

/// <summary>Reads PNG files in tests into RGBA rows from the top, through the same library the game uses.</summary>
internal static class PngReader
{
    public sealed record Image(int Width, int Height, byte[] Rgba, int Channels = 4);

    public static Image Read(byte[] png)
    {
        (int w, int h, byte[] rgba, int channels) = PngFile.Decode(png);
        return new Image(w, h, rgba, channels);
    }
}
