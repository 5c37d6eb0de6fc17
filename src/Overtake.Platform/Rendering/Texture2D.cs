namespace Overtake.Platform.Rendering;

/// <summary>An RGBA8 image in memory, rows from the top. The renderer uploads it when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top-left.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Core.Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return Core.Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>
    /// Copies the rectangle (x, y, width, height) of the active render texture's picture to (destX, destY);
    /// nothing when no render texture is active or it has no picture yet.
    /// </summary>
    public void ReadPixels(int x, int y, int width, int height, int destX, int destY)
    {
        Texture2D? source = RenderTexture.Active?.ReadPixels();
        if (source == null)
        {
            return;
        }

        int w = Math.Min(Math.Min(width, source.Width - x), Width - destX);
        int h = Math.Min(Math.Min(height, source.Height - y), Height - destY);
        for (int row = 0; row < h; row++)
        {
            Array.Copy(source.Pixels, (((y + row) * source.Width) + x) * 4, Pixels, (((destY + row) * Width) + destX) * 4, w * 4);
        }
    }

    /// <summary>Call after writing pixels.</summary>
    public void Apply() => Version++;
}
