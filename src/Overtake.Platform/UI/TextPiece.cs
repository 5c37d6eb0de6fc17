using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>
/// A laid-out piece of a label: characters of the source text (or a sprite) at a pen position. X and Y are
/// canvas units from the rectangle's top-left corner, Y growing down; Y is the top of the glyph cell.
/// </summary>
public struct TextPiece
{
    public bool IsSprite;
    public int Start;
    public int Length;
    public int Sprite;
    public float X;
    public float Y;
    public float Width;
    public float Size;
    /// <summary>Set by a colour tag; otherwise the label's colour applies.</summary>
    public bool HasColor;
    public Color Color;
    public bool Strike;
    internal int Line;
}
