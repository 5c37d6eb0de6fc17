using Overtake.Platform.Rendering;

namespace Overtake.Platform.UI;

/// <summary>Indexed sprites that rich text shows with &lt;sprite=N&gt;.</summary>
public sealed class SpriteSheet
{
    private readonly List<Sprite> sprites = new();

    public SpriteSheet(string name = "Sprites") => Name = name;

    /// <summary>The sheet texts use when they name none (the game sets it at start-up).</summary>
    public static SpriteSheet? Default { get; set; }

    public string Name { get; }

    public IReadOnlyList<Sprite> Sprites => sprites;

    public int Count => sprites.Count;

    /// <summary>Cuts a texture into a grid of equal cells, left to right, top to bottom.</summary>
    public static SpriteSheet FromGrid(Texture2D texture, int columns, int rows, string name = "Sprites")
    {
        var sheet = new SpriteSheet(name);
        int w = texture.Width / columns;
        int h = texture.Height / rows;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                sheet.Add(new Sprite(texture, c * w, r * h, w, h, $"{name}_{sheet.Count}"));
            }
        }

        return sheet;
    }

    public SpriteSheet Add(Sprite sprite)
    {
        sprites.Add(sprite);
        return this;
    }

    /// <summary>The sprite at an index, or null when there is none.</summary>
    public Sprite? Get(int index) => index >= 0 && index < sprites.Count ? sprites[index] : null;
}
