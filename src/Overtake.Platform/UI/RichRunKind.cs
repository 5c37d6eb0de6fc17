using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

public enum RichRunKind
{
    /// <summary>Characters [Start, Start + Length) of the source text.</summary>
    Text,

    /// <summary>An inline sprite of the sprite sheet.</summary>
    Sprite,

    /// <summary>The pen jumps to a fraction of the line width.</summary>
    Position,

    LineBreak,
}
