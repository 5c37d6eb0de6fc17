namespace Overtake.Platform.UI;

/// <summary>Clips drawing and pointer hits of everything under this object to its rectangle.</summary>
public sealed class RectMask : Core.Behaviour
{
}
