namespace Overtake.Platform.Core;

/// <summary>Anything a routine can wait for by yielding it.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
