using System.Collections;

namespace Overtake.Platform.Core;

/// <summary>A running routine; yielding it from another routine waits for it to end.</summary>
public sealed class Routine : IAwaitable
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal float resumeAt;
    internal IAwaitable? awaited;
    internal int lastRunFrame = -1;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }
}
