namespace CottonCandy.Platform;

/// <summary>
/// Writes the settings on a worker soon after they change: at once, then at most once per
/// interval, so a value changed every frame costs a few writes a second and a crash loses at most
/// that much. A failing disk is tried again at a slower pace.
/// </summary>
/// <remarks>Every member is called under the store's lock, which it shares.</remarks>
internal sealed class SettingsAutoSave
{
    /// <summary>How long a failing disk rests before the next try.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    private readonly object _sync;
    private readonly Func<bool> _save, _dirty;
    private readonly TimeSpan _interval;
    private readonly Func<long> _nowMs;
    private bool _on, _queued;
    private long? _lastWriteMs;
    private Timer? _timer;

    /// <param name="sync">The store's lock.</param>
    /// <param name="save">Writes the values; true when they are on the disk. Called outside the lock.</param>
    /// <param name="dirty">Whether there are changes to write.</param>
    /// <param name="interval">The shortest time between two writes.</param>
    /// <param name="nowMs">A monotonic clock in milliseconds: only intervals matter.</param>
    public SettingsAutoSave(object sync, Func<bool> save, Func<bool> dirty, TimeSpan interval, Func<long> nowMs)
    {
        _sync = sync;
        _save = save;
        _dirty = dirty;
        _interval = interval;
        _nowMs = nowMs;
    }

    public bool On
    {
        get => _on;
        set
        {
            _on = value;
            if (value) Queue();
        }
    }

    /// <summary>A value changed.</summary>
    public void Changed()
    {
        if (_on) Queue();
    }

    /// <summary>A write reached the disk (by whoever asked for it): the next waits an interval from now.</summary>
    public void Written() => _lastWriteMs = _nowMs();

    public void Stop()
    {
        _on = false;
        _timer?.Dispose();
        _timer = null;
        _queued = false;
    }

    private void Queue()
    {
        if (_queued || !_dirty()) return;
        _queued = true;
        var wait = _lastWriteMs is long last
            ? TimeSpan.FromMilliseconds(last + (long)_interval.TotalMilliseconds - _nowMs())
            : TimeSpan.Zero;
        Arm(wait < TimeSpan.Zero ? TimeSpan.Zero : wait);
    }

    private void Arm(TimeSpan wait)
    {
        _timer ??= new Timer(_ => Run());
        _timer.Change(wait, Timeout.InfiniteTimeSpan);
    }

    private void Run()
    {
        lock (_sync) _queued = false;
        bool ok = _save();
        lock (_sync)
        {
            // Changes made during the write go in the next one.
            if (_on && ok) Queue();
            else if (_on && !_queued)
            {
                _queued = true;
                Arm(RetryInterval);
            }
        }
    }
}
