namespace Overtake.Platform.Core;

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
}
