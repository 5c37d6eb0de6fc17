using StbImageSharp;
using StbImageWriteSharp;

namespace Overtake.Platform.Rendering;

/// <summary>
/// PNG reading and writing for the window host, the content tools and the game's icon files, through the stb
/// image libraries. Pixels are 8-bit RGBA rows from the top, as in <see cref="Texture2D"/>.
/// </summary>
public static class PngFile
{
    /// <summary>Encodes RGBA bytes; with <paramref name="alpha"/> false the file has three channels and the alpha is dropped.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool alpha = true)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        }

        long expected = (long)width * height * 4;
        if (rgba.Length < expected)
        {
            throw new ArgumentException($"expected {expected} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));
        }

        byte[] data;
        if (alpha)
        {
            data = rgba[..(int)expected].ToArray();
        }
        else
        {
            data = new byte[width * height * 3];
            for (int i = 0, o = 0; o < data.Length; i += 4, o += 3)
            {
                data[o] = rgba[i];
                data[o + 1] = rgba[i + 1];
                data[o + 2] = rgba[i + 2];
            }
        }

        using var ms = new MemoryStream();
        new ImageWriter().WritePng(data, width, height, alpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    public static byte[] Encode(Texture2D texture, bool alpha = true) => Encode(texture.Width, texture.Height, texture.Pixels, alpha);

    /// <summary>Writes the file, making its folder and replacing a file already there.</summary>
    public static void Save(string path, int width, int height, ReadOnlySpan<byte> rgba, bool alpha = true)
    {
        byte[] png = Encode(width, height, rgba, alpha);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllBytes(path, png);
    }

    public static void Save(string path, Texture2D texture, bool alpha = true) => Save(path, texture.Width, texture.Height, texture.Pixels, alpha);

    /// <summary>Decodes a PNG into RGBA (a file without alpha reads as opaque) and tells how many channels the file had.</summary>
    public static (int Width, int Height, byte[] Rgba, int Channels) Decode(byte[] png)
    {
        if (png.Length < 8 || png[0] != 137 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
        {
            throw new InvalidDataException("not a PNG file");
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("unreadable PNG: " + e.Message, e);
        }

        return (image.Width, image.Height, image.Data, (int)image.SourceComp);
    }

    /// <summary>Reads a PNG file into a new texture named <paramref name="name"/>.</summary>
    public static Texture2D Load(string path, string? name = null)
    {
        (int w, int h, byte[] rgba, _) = Decode(File.ReadAllBytes(path));
        var texture = new Texture2D(w, h, name ?? Path.GetFileNameWithoutExtension(path));
        rgba.AsSpan(0, w * h * 4).CopyTo(texture.Pixels);
        texture.Apply();
        return texture;
    }
}
