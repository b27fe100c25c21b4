using System.Collections;
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Scheduling;

/// <summary>A running step-wise routine; returned by StartCoroutine so it can be stopped.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal long ResumeFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;
}
