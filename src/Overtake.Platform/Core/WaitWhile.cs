namespace Overtake.Platform.Core;

/// <summary>Resumes on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile : IAwaitable
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    public bool IsDone => !condition();
}
