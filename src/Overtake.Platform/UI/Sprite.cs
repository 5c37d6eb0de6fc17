/*
 * Names a pixel rectangle of a texture without copying pixels; the short constructor covers the
 * whole texture, and both end in the same bounds check, after which the region cannot change.
 */
using Overtake.Platform.Rendering;

namespace Overtake.Platform.UI;

/// <summary>A region of a texture, in texture pixels from the top-left.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string name = "Sprite")
        : this(texture, 0, 0, texture.Width, texture.Height, name)
    {
    }

    public Sprite(Texture2D texture, int x, int y, int width, int height, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The far edges may touch the texture's border: in a 64 wide texture, x 48 with width 16
        // passes, x 49 does not.
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > texture.Width || y + height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"sprite region {x},{y} {width}x{height} is outside the {texture.Width}x{texture.Height} texture");
        }

        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Name = name;
    }

    public Texture2D Texture { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; }

    /// <summary>
    /// The cast comes before the division, so 32x64 gives 0.5, not 0.
    /// </summary>
    public float Aspect => (float)Width / Height;
}
