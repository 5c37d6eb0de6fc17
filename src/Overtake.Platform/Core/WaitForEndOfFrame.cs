namespace Overtake.Platform.Core;

/// <summary>Resumes after drawing, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame
{
}
