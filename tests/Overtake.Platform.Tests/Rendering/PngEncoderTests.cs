/*
 * Checks PngEncoder by encoding images, decoding them with the shared PngReader and comparing the
 * bytes. TestImage supplies repeatable RGBA pixels for the round trips, while the save test goes
 * through a texture and a real file in a temporary folder. The checksum and the argument checks
 * are tested directly, without decoding.
 */
using System.Text;
using Overtake.Platform.Rendering;
using Overtake.Tests.Shared;

namespace Overtake.Platform.Tests.Rendering;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 17)]
    [InlineData(300, 200)]
    public void Round_trip_gives_back_every_pixel(int width, int height)
    {
        byte[] rgba = TestImage(width, height);

        PngReader.Image decoded = PngReader.Read(PngEncoder.Encode(width, height, rgba));

        Assert.Equal(width, decoded.Width);
        Assert.Equal(height, decoded.Height);
        Assert.Equal(rgba, decoded.Rgba);
    }

    /// <summary>
    /// The digits 1 to 9 are the customary check input for CRC-32, the checksum that closes a PNG
    /// chunk.
    /// </summary>
    [Fact]
    public void Crc32_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32(Encoding.ASCII.GetBytes("123456789")));

    [Fact]
    public void Save_writes_a_texture_rows_from_the_top()
    {
        var texture = new Texture2D(4, 3);
        texture.SetPixel(0, 0, Overtake.Platform.Core.Color.Red);
        texture.SetPixel(3, 2, Overtake.Platform.Core.Color.Blue);
        // The Guid folder does not exist yet, so Save has to create it.
        string path = Path.Combine(Path.GetTempPath(), $"overtake-png-{Guid.NewGuid():N}", "t.png");
        try
        {
            PngEncoder.Save(path, texture);
            PngReader.Image decoded = PngReader.Read(File.ReadAllBytes(path));
            // Pixel (0, 0) must fill the first four bytes and (3, 2) the last four of the 48,
            // which pins texture row 0 to the top of the file.
            Assert.Equal(new byte[] { 255, 0, 0, 255 }, decoded.Rgba[..4]);
            Assert.Equal(new byte[] { 0, 0, 255, 255 }, decoded.Rgba[^4..]);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>
    /// A 0 x 1 image needs 0 bytes, so there the buffer fits and the size alone is refused; 2 x 2
    /// needs 16 bytes and gets one too few.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void Bad_sizes_are_refused(int width, int height, int bytes) =>
        Assert.ThrowsAny<ArgumentException>(() => PngEncoder.Encode(width, height, new byte[bytes]));

    /// <summary>Flat runs, gradients and noise, so every row filter gets chosen somewhere.</summary>
    private static byte[] TestImage(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                switch (y % 4)
                {
                    case 0:
                        rgba[i] = 40;
                        rgba[i + 1] = 80;
                        rgba[i + 2] = 120;
                        break;
                    case 1:
                        // The casts keep the low 8 bits, so wide gradients wrap: x = 86 gives 258,
                        // stored as 2.
                        rgba[i] = (byte)(x * 3);
                        rgba[i + 1] = (byte)(y * 5);
                        rgba[i + 2] = (byte)(x + y);
                        break;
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

                // Alpha cycles through 255, 254 and 253 along a row, so an alpha byte that is
                // dropped or forced opaque shows from the second column on.
                rgba[i + 3] = (byte)(255 - (x % 3));
            }
        }

        return rgba;
    }
}
