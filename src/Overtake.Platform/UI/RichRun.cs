using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>One piece of parsed rich text with the style in force there.</summary>
public struct RichRun
{
    public RichRunKind Kind;
    public int Start;
    public int Length;

    /// <summary>Set by a colour tag; otherwise the label's colour is used.</summary>
    public bool HasColor;
    public Color Color;

    /// <summary>Font size from a size tag; 0 means the label's size.</summary>
    public float Size;
    public bool Strike;

    /// <summary>Sprite index for <see cref="RichRunKind.Sprite"/>.</summary>
    public int Sprite;

    /// <summary>Pen position in percent of the width for <see cref="RichRunKind.Position"/>.</summary>
    public float Position;
}
