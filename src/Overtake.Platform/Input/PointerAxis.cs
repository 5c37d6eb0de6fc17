namespace Overtake.Platform.Input;

/// <summary>Where a drag axis comes from.</summary>
public enum PointerAxis
{
    None,
    DragX,
    DragY,
}
