using System.Collections;

namespace Ringwing.Engine;

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double WaitUntilGame = double.NegativeInfinity;
    internal double WaitUntilReal = double.NegativeInfinity;
    internal Func<bool>? WaitCondition;
    internal Coroutine? WaitFor;
    internal long LastStepFrame;
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner) { Owner = owner; }
}
