/*
 * Checks PngFile in both directions: what Encode and Save write is decoded by the shared
 * PngReader, and Load must give back the texture that was saved. Broken input to Decode and bad
 * sizes to Encode must end in exceptions. TestImage builds the pixels for the encoding tests, with
 * a varying alpha that the three-channel test expects to lose.
 */
using Overtake.Platform.Rendering;
using Overtake.Tests.Shared;

namespace Overtake.Platform.Tests.Rendering;

public sealed class PngFileTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 17)]
    [InlineData(300, 200)]
    public void Round_trip_gives_back_every_pixel(int width, int height)
    {
        byte[] rgba = TestImage(width, height);

        PngReader.Image decoded = PngReader.Read(PngFile.Encode(width, height, rgba));

        Assert.Equal(width, decoded.Width);
        Assert.Equal(height, decoded.Height);
        Assert.Equal(rgba, decoded.Rgba);
    }

    [Fact]
    public void Without_alpha_the_file_has_three_channels_and_reads_back_opaque()
    {
        byte[] rgba = TestImage(5, 4);

        // The input still has four bytes per pixel; alpha: false only drops the fourth on writing.
        // PngReader hands back four again, so both arrays can be walked with the same index.
        PngReader.Image decoded = PngReader.Read(PngFile.Encode(5, 4, rgba, alpha: false));

        Assert.Equal(3, decoded.Channels);
        for (int i = 0; i < rgba.Length; i += 4)
        {
            Assert.Equal(rgba.AsSpan(i, 3).ToArray(), decoded.Rgba.AsSpan(i, 3).ToArray());
            Assert.Equal(255, decoded.Rgba[i + 3]);
        }
    }

    /// <summary>
    /// The cases are an empty file, nine bytes without the PNG signature, and a file that stops
    /// soon after a correct signature. Assert.Throws wants exactly InvalidDataException, so an
    /// index or end-of-stream error escaping from the parser fails the test.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13 })]
    public void Broken_files_are_refused_as_bad_data(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => PngFile.Decode(data));

    [Fact]
    public void Save_writes_a_texture_rows_from_the_top()
    {
        var texture = new Texture2D(4, 3);
        texture.SetPixel(0, 0, Overtake.Platform.Core.Color.Red);
        texture.SetPixel(3, 2, Overtake.Platform.Core.Color.Blue);
        // A fresh folder per run keeps parallel runs apart, and Save must create it because
        // nothing here does.
        string path = Path.Combine(Path.GetTempPath(), $"overtake-png-{Guid.NewGuid():N}", "t.png");
        try
        {
            PngFile.Save(path, texture);
            PngReader.Image decoded = PngReader.Read(File.ReadAllBytes(path));
            // These bytes fix the row order in the file itself. The Load comparison further down
            // could not do that, since a flip in both Save and Load would cancel out.
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, decoded.Rgba[..4]);
            Assert.Equal(new byte[] { 0, 0, 255, 255 }, decoded.Rgba[^4..]);

            // A second save replaces the file, and Load gives the same texture back.
            texture.SetPixel(0, 0, Overtake.Platform.Core.Color.Green);
            PngFile.Save(path, texture);
            Assert.Equal(texture.Pixels, PngFile.Load(path).Pixels);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>
    /// Zero width is refused even though its empty buffer has the matching length; the second case
    /// is one byte short of 2 * 2 * 4 = 16.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void Bad_sizes_are_refused(int width, int height, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => PngFile.Encode(width, height, new byte[bytes]));

    /// <summary>Flat runs, gradients and noise, so every row filter gets chosen somewhere.</summary>
    private static byte[] TestImage(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        var random = new Random(7);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows are packed without padding, four bytes per pixel: with width 3, pixel (2,
                // 1) starts at (3 + 2) * 4 = 20.
                int i = ((y * width) + x) * 4;
                switch (y % 4)
                {
                    case 0:
                        rgba[i] = 40;
                        rgba[i + 1] = 80;
                        rgba[i + 2] = 120;
                        break;
                    case 1:
                        rgba[i] = (byte)(x * 3);
                        rgba[i + 1] = (byte)(y * 5);
                        rgba[i + 2] = (byte)(x + y);
                        break;
                    // A channel grows by 7 from one pixel to the next, so differences to the left
                    // neighbour are constant even where the byte wraps.
                    case 2:
                        rgba[i] = (byte)(x * 7);
                        rgba[i + 1] = (byte)((x * 7) + 1);
                        rgba[i + 2] = (byte)((x * 7) + 2);
                        break;
                    default:
                        rgba[i] = (byte)random.Next(256);
                        rgba[i + 1] = (byte)random.Next(256);
                        rgba[i + 2] = (byte)random.Next(256);
                        break;
                }

                // The values 255, 254 and 253 differ from plain opaque, so the three-channel test
                // can tell a reset alpha from a kept one.
                rgba[i + 3] = (byte)(255 - (x % 3));
            }
        }

        return rgba;
    }
}
