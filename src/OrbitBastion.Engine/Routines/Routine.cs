using System.Collections;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Routines;

/// <summary>
/// A running routine: an iterator that yields <c>null</c> (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForRealSeconds"/>, <see cref="WaitUntil"/>, another iterator (run inside this one) or
/// another <see cref="Routine"/> (wait for it to end).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAtGame = double.NegativeInfinity;
    internal double ResumeAtReal = double.NegativeInfinity;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal long LastStepFrame = -1;

    internal Routine(IEnumerator body, SceneObject? owner)
    {
        Stack.Push(body);
        Owner = owner;
    }

    /// <summary>The object whose going ends the routine; null for plain objects' routines.</summary>
    public SceneObject? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Ends the routine before its next step.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            Owner?.OwnedRoutines?.Remove(this);
        }

        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Awaited = null;
    }
}
