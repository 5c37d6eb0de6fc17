namespace Overtake.Platform.Core;

/// <summary>Resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil : IAwaitable
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public bool IsDone => condition();
}
