using System.Collections.Concurrent;

namespace CottonCandy.Platform;

/// <summary>Work a scene needs done ahead, off the frame thread, for the screens that follow it.</summary>
/// <param name="Name">What it makes, for the log ("the workshop's art").</param>
/// <param name="Work">The work; it should return soon once the token is cancelled (the game is quitting).</param>
public sealed record WorkAhead(string Name, Action<CancellationToken> Work);

/// <summary>
/// The one way work runs off the frame thread. Every job has a name; a job that fails is logged
/// with its name (the game goes on without what it would have made) and can be run again, as
/// nothing keeps its exception; at quit the jobs are told to stop and are waited for a moment; and
/// what a worker hands back to the frame thread goes through one queue, run at the start of a frame.
/// </summary>
public sealed class Workers
{
    private readonly Log _log;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentQueue<Action> _toFrame = new();
    private readonly object _gate = new();
    private readonly List<Task> _running = [];
    private readonly Dictionary<string, Task> _once = new(StringComparer.Ordinal);

    internal Workers(Log log) => _log = log;

    /// <summary>Cancelled when the game quits.</summary>
    public CancellationToken Stopping => _stopping.Token;

    /// <summary>Jobs not finished yet.</summary>
    public int Running
    {
        get { lock (_gate) return _running.Count(t => !t.IsCompleted); }
    }

    /// <summary>Runs the job on the thread pool. Its failure is logged before its task ends, and
    /// is never thrown at the caller; the task shows how it ended (faulted, cancelled at quit).</summary>
    public Task Run(string name, Action<CancellationToken> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var token = _stopping.Token;
        if (token.IsCancellationRequested) return Task.FromCanceled(token);   // nothing starts after quit
        return Track(Task.Run(() =>
        {
            try { work(token); }
            catch (OperationCanceledException) when (token.IsCancellationRequested) { throw; }
            catch (Exception e)
            {
                Failed(name, e);
                throw;
            }
        }, token));
    }

    /// <summary>Runs a job with a result, which the frame thread polls or takes through <see cref="Post"/>;
    /// its failure is logged as <see cref="Run(string, Action{CancellationToken})"/>'s.</summary>
    public Task<T> Run<T>(string name, Func<CancellationToken, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var token = _stopping.Token;
        if (token.IsCancellationRequested) return Task.FromCanceled<T>(token);
        var task = Task.Run(() =>
        {
            try { return work(token); }
            catch (OperationCanceledException) when (token.IsCancellationRequested) { throw; }
            catch (Exception e)
            {
                Failed(name, e);
                throw;
            }
        }, token);
        Track(task);
        return task;
    }

    /// <summary>Runs the job unless one of that name is running or has succeeded (a failed one runs again).</summary>
    public Task RunOnce(WorkAhead ahead)
    {
        ArgumentNullException.ThrowIfNull(ahead);
        lock (_gate)
        {
            if (_once.TryGetValue(ahead.Name, out var earlier) && !earlier.IsFaulted && !earlier.IsCanceled) return earlier;
            var task = Run(ahead.Name, ahead.Work);
            _once[ahead.Name] = task;
            return task;
        }
    }

    /// <summary>Watches work started elsewhere (before there was an engine): its failure is logged
    /// like a job's. The task returned ends once that is done.</summary>
    public Task Adopt(string name, Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Track(work.ContinueWith(t =>
        {
            if (t.Exception is { } e) Failed(name, e.Flatten().InnerExceptions[0]);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
    }

    /// <summary>Hands something to the frame thread: it runs at the start of the next frame. Any thread.</summary>
    public void Post(Action onFrame) => _toFrame.Enqueue(onFrame ?? throw new ArgumentNullException(nameof(onFrame)));

    private void Failed(string name, Exception e) =>
        _log.Error($"Work ahead failed ({name}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private Task Track(Task task)
    {
        lock (_gate)
        {
            _running.RemoveAll(t => t.IsCompleted);
            _running.Add(task);
        }
        return task;
    }

    /// <summary>Runs what workers handed to the frame thread; frame thread only. Each runs guarded.</summary>
    internal void RunPosted(Engine engine)
    {
        if (_toFrame.IsEmpty) return;
        for (int n = _toFrame.Count; n > 0 && _toFrame.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { engine.ReportException("work handed to the frame", e); }
        }
    }

    /// <summary>At quit: tells every job to stop and waits for them, at most <paramref name="wait"/>.</summary>
    internal void Stop(TimeSpan wait)
    {
        _stopping.Cancel();
        Task[] running;
        lock (_gate) running = [.. _running.Where(t => !t.IsCompleted)];
        if (running.Length == 0) return;
        try
        {
            if (!Task.WaitAll(running, wait))
                _log.Warning($"{running.Count(t => !t.IsCompleted)} job(s) ahead still running at quit; not waiting for them");
        }
        catch (AggregateException) { /* each failure was logged as it happened */ }
    }
}
