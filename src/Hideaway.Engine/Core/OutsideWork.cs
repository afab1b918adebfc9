namespace Hideaway.Engine;

/// <summary>
/// Work outside the game thread that the game waits for: a scene's background preparation, a download,
/// a network exchange. On a virtual clock a frame does not start while any of it is pending, so game
/// time never runs past it and a headless run takes the same course however busy the machine is. On a
/// real clock nothing waits: frames go on and the game looks at the work when it is done.
/// </summary>
public sealed class OutsideWork
{
    // A class, not a tuple: a list of tuples is compiled at run time, and the frame loop prunes this one every frame.
    private sealed record Pending(Task Task, string What);

    private readonly List<Pending> _pending = new();
    private readonly object _gate = new();

    /// <summary>How long one frame may wait in wall time before the run fails with a clear error.</summary>
    public TimeSpan WallLimit { get; set; } = TimeSpan.FromSeconds(120);

    /// <summary>Pieces of work not finished yet.</summary>
    public int PendingCount
    {
        get { lock (_gate) { Prune(); return _pending.Count; } }
    }

    /// <summary>Registers work the game waits for; <paramref name="what"/> names it in the error of a run that waits too long.</summary>
    public T Track<T>(T task, string what) where T : Task
    {
        if (task.IsCompleted) return task;
        lock (_gate) _pending.Add(new Pending(task, what));
        return task;
    }

    /// <summary>Work that ends when <see cref="PendingWork.Complete"/> is called (an answer from another process).</summary>
    public PendingWork Begin(string what)
    {
        var work = new PendingWork();
        Track(work.Done, what);
        return work;
    }

    /// <summary>Blocks until every piece registered so far is done.</summary>
    /// <exception cref="TimeoutException">Some work was still pending after <see cref="WallLimit"/>.</exception>
    public void WaitForAll()
    {
        Task[] tasks;
        lock (_gate)
        {
            Prune();
            if (_pending.Count == 0) return;
            tasks = _pending.Select(p => p.Task).ToArray();
        }
        // A faulted task counts as finished: whoever waits on it sees its exception on the game thread.
        try
        {
            if (Task.WaitAll(tasks, WallLimit)) { lock (_gate) Prune(); return; }
        }
        catch (AggregateException) { lock (_gate) Prune(); return; }
        string names;
        lock (_gate)
        {
            Prune();
            names = string.Join(", ", _pending.Select(p => p.What).Distinct());
        }
        throw new TimeoutException($"waited {WallLimit.TotalSeconds:0} s of wall time for outside work that did not finish: {names}");
    }

    private void Prune() => _pending.RemoveAll(static p => p.Task.IsCompleted);
}

/// <summary>A piece of outside work that its owner marks done.</summary>
public sealed class PendingWork
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    internal Task Done => _done.Task;
    public bool IsDone => _done.Task.IsCompleted;
    public void Complete() => _done.TrySetResult();
}
