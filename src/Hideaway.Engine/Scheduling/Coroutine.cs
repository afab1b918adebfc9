/*
 * Drives one enumerator-based sequence in slices. Step clears the last wait, advances the
 * enumerator on top of the stack and turns the value it yields into a new wait; a nested
 * enumerator is pushed and run at once, and when it ends its parent carries on. Between slices Due
 * tells whether the wait is over, but WaitingForNextFrame must be asked as well, since Due alone
 * says yes to a one-frame wait. Stop only sets a flag, which Due and Step check.
 */
using System.Collections;

namespace Hideaway.Engine;

/// <summary>A running timed sequence. Yield values: null (next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitUntilTrue"/>, a <see cref="Task"/>, or a nested
/// <see cref="IEnumerator"/> / <see cref="Routine"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private double _resumeAt;
    private bool _realTime;
    private Func<bool>? _until;
    private Task? _task;
    private Routine? _inner;

    internal Routine(Component owner, string? name, IEnumerator routine)
    {
        Owner = owner;
        Name = name;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal bool Due(GameTime time)
    {
        if (IsDone) return false;
        // At most one of these three is set, because Step clears them before each slice. A stopped
        // inner routine counts as done and a faulted or cancelled task as completed, so the waiter
        // resumes then too.
        if (_inner != null) return _inner.IsDone;
        if (_task != null) return _task.IsCompleted;
        if (_until != null) return _until();
        var now = _realTime ? time.UnscaledTime : time.Time;
        // The margin absorbs rounding: with _resumeAt at 2, a clock at 1.9999995 already resumes.
        return now + 1e-6 >= _resumeAt;
    }

    /// <summary>Runs until the next wait or the end.</summary>
    internal void Step(GameTime time)
    {
        _until = null;
        _task = null;
        _inner = null;
        _nextFrameOf = -1;
        while (!IsDone)
        {
            if (_stack.Count == 0) { IsDone = true; return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch
            {
                // Marked done before rethrowing, so the scheduler that logs the error also drops
                // the sequence instead of stepping it again.
                IsDone = true;
                throw;
            }
            // The body may have stopped its own routine; the value it yielded is then ignored.
            if (IsDone) return;
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    _realTime = false;
                    _resumeAt = double.NegativeInfinity; // next frame: any later tick resumes
                    _nextFrameOf = time.FrameCount;
                    return;
                case WaitSeconds w:
                    _realTime = false;
                    _resumeAt = time.Time + w.Seconds;
                    _nextFrameOf = -1;
                    return;
                case WaitRealSeconds r:
                    _realTime = true;
                    _resumeAt = time.UnscaledTime + r.Seconds;
                    _nextFrameOf = -1;
                    return;
                case WaitUntilTrue u:
                    _until = u.Condition;
                    return;
                case Task t:
                    _task = t;
                    if (!t.IsCompleted) Owner.World.Outside.Track(t, $"a task awaited by {Owner.GetType().Name}.{Name ?? "sequence"}");
                    return;
                case Routine c:
                    _inner = c;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    _realTime = false;
                    _resumeAt = double.NegativeInfinity;
                    _nextFrameOf = time.FrameCount;
                    return;
            }
        }
    }

    private long _nextFrameOf = -1;

    /// <summary>A "next frame" wait must not resume in the frame that set it.</summary>
    internal bool WaitingForNextFrame(long frame) => _nextFrameOf == frame;
}
