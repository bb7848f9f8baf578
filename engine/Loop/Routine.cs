/*
 * Advances an enumerator one step per frame for its owner, with the nested enumerators it yields
 * kept on a stack whose top is the one being run. It ends when the stack empties, an exception is
 * logged or Stop is called.
 */
using System.Collections;

namespace Nomlings.Engine;

/// <summary>A running per-frame routine. Nested enumerators run to their end before the outer one resumes.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly Behaviour _owner;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        _owner = owner;
        _stack.Push(body);
    }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// StepRoutines compares this with the frame count, so a routine already stepped this frame is
    /// not stepped again.
    /// </summary>
    internal long LastStepFrame { get; private set; } = -1;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _stack.Clear();
        _owner.Routines?.Remove(this);
    }

    internal void Step()
    {
        if (!IsRunning)
            return;
        LastStepFrame = _owner.Engine.Clock.FrameCount;
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                var more = top.MoveNext();
                // Stop has emptied the stack by now, so going on to Pop would throw.
                if (!IsRunning)
                    return; // the routine stopped itself during its step
                if (!more)
                {
                    _stack.Pop();
                    continue;
                }

                // A nested enumerator takes its first step in this same frame; any other yielded
                // value, null included, ends the step.
                if (top.Current is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }

                return;
            }
        }
        catch (Exception e)
        {
            _owner.Engine.Log.Exception(e, _owner);
        }

        Stop();
    }
}
