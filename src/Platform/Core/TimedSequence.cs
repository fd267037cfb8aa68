/*
 * Runs iterators as timed sequences that advance between frames. SequenceRunner.Start steps a
 * routine at once; each later step comes from the frame phase or the end-of-frame phase, according
 * to the wait that Step recorded from the last yielded value. Stopping only clears a flag, and the
 * list of running sequences is pruned when a phase ends. Both phases loop over a shared snapshot,
 * so routines may start or stop sequences while being stepped.
 */
using System.Collections;

namespace CottonCandy.Platform;

/// <summary>A running timed sequence: an iterator owned by a component, resumed between frames.</summary>
public sealed class TimedSequence
{
    internal enum WaitKind { None, Frame, Seconds, RealSeconds, EndOfFrame, Until, Sequence }

    internal readonly Component Owner;
    internal readonly string? Name;
    /// <summary>
    /// Nested iterators, innermost on top; only the top one advances, and the sequence ends when
    /// the stack is empty.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    internal WaitKind Kind;
    internal double WakeTime;
    internal long YieldFrame;
    internal Func<bool>? Condition;
    internal TimedSequence? Awaited;

    public bool IsRunning { get; private set; } = true;

    internal TimedSequence(Component owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        _stack.Push(routine);
    }

    /// <summary>
    /// Only clears the flag: Step and the runner's phases check it, and the entry leaves the list
    /// at the end of a phase.
    /// </summary>
    public void Stop() => IsRunning = false;

    /// <summary>Runs the sequence up to its next wait.</summary>
    internal void Step(Engine engine)
    {
        while (IsRunning)
        {
            if (_stack.Count == 0) { IsRunning = false; return; }
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole sequence, including the outer iterators on the
                // stack, which don't get to catch it.
                engine.ReportException($"timed sequence {Name ?? top.GetType().Name} of {Owner.GetType().Name}", e);
                IsRunning = false;
                return;
            }
            // The routine may have stopped its own sequence during MoveNext; what it yielded is
            // then ignored.
            if (!IsRunning) return;
            if (!more)
            {
                // The outer iterator goes on in the same loop, so returning from a nested routine
                // costs no frame.
                _stack.Pop();
                continue;
            }
            YieldFrame = engine.Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    Kind = WaitKind.Frame; return;
                case WaitSeconds w:
                    Kind = WaitKind.Seconds; WakeTime = engine.Time.TimeSinceStart + w.Seconds; return;
                case WaitRealSeconds w:
                    Kind = WaitKind.RealSeconds; WakeTime = engine.Time.RealTimeSinceStart + w.Seconds; return;
                case WaitEndOfFrame:
                    Kind = WaitKind.EndOfFrame; return;
                case WaitUntil u:
                    Kind = WaitKind.Until; Condition = u.Condition; return;
                // Another sequence is stepped by its own entry in the runner and only watched
                // here, while a plain iterator is pushed and runs as part of this one.
                case TimedSequence other:
                    Kind = WaitKind.Sequence; Awaited = other; return;
                case IEnumerator nested:
                    _stack.Push(nested); continue;
                default:
                    Kind = WaitKind.Frame; return;
            }
        }
    }

    internal bool ReadyInFramePhase(Engine engine)
    {
        // So even a wait of zero seconds lasts until the next frame. The small tolerance below
        // keeps rounding in the summed time from costing a frame: a wake time of 2.5 is met at
        // 2.49999995.
        if (YieldFrame >= engine.Time.FrameCount) return false; // never resume in the frame that yielded
        return Kind switch
        {
            WaitKind.Frame => true,
            WaitKind.Seconds => engine.Time.TimeSinceStart >= WakeTime - 1e-7,
            WaitKind.RealSeconds => engine.Time.RealTimeSinceStart >= WakeTime - 1e-7,
            WaitKind.Until => SafeCondition(engine),
            WaitKind.Sequence => Awaited is null || !Awaited.IsRunning,
            _ => false,
        };
    }

    private bool SafeCondition(Engine engine)
    {
        // A missing condition counts as met; one that throws is reported and ends the sequence.
        try { return Condition?.Invoke() ?? true; }
        catch (Exception e)
        {
            engine.ReportException("wait condition", e);
            IsRunning = false;
            return false;
        }
    }
}

/// <summary>All running timed sequences of an engine.</summary>
internal sealed class SequenceRunner(Engine engine)
{
    private readonly List<TimedSequence> _running = new();
    // reused every frame: a phase resumes the sequences that were running when it began
    private readonly List<TimedSequence> _snapshot = new();

    public int Count => _running.Count;

    /// <summary>Time of the frames since the start through which some sequence waited a number of seconds.</summary>
    public double TimedWaitSeconds { get; private set; }

    public TimedSequence Start(Component owner, IEnumerator routine, string? name)
    {
        var seq = new TimedSequence(owner, routine, name);
        // A component without an owner counts as inactive. The caller still gets a sequence,
        // already stopped, so another sequence that waits for it goes on in a later frame.
        if (owner.IsDestroyed || !(owner.Owner?.ActiveInHierarchy ?? false))
        {
            // A sequence cannot start on an inactive object.
            engine.Log.Warning($"Sequence {name ?? "(routine)"} couldn't be started because {owner.Owner?.Name} is inactive");
            seq.Stop();
            return seq;
        }
        // Added before its first step, so a stop call made by the routine itself already finds it.
        _running.Add(seq);
        seq.Step(engine);
        return seq;
    }

    public void Stop(Component owner, string name)
    {
        // Only flags are cleared, leaving the list unchanged, so this may be called while a phase
        // is stepping. Every match stops, not just the first.
        foreach (var s in _running)
            if (s.Owner == owner && s.Name == name) s.Stop();
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Stop();
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var s in _running)
            if (s.Owner.Owner == obj) s.Stop();
    }

    /// <summary>Resumes sequences waiting for a frame, seconds, a condition or another sequence.</summary>
    public void RunFramePhase()
    {
        if (_running.Count == 0) return;
        // Counts the frame once however many sequences wait: three timed waits in a 0.02 s frame
        // add 0.02, not 0.06.
        for (int i = 0; i < _running.Count; i++)
        {
            var kind = _running[i].Kind;
            if (_running[i].IsRunning && kind is TimedSequence.WaitKind.Seconds or TimedSequence.WaitKind.RealSeconds)
            {
                TimedWaitSeconds += engine.Time.UnscaledDeltaTime;
                break;
            }
        }
        var snapshot = Snapshot();
        for (int i = 0; i < snapshot.Count; i++)
        {
            var s = snapshot[i];
            // The flag is read again here because a sequence stepped earlier in this loop may have
            // stopped this one. List order matters too: a sequence listed before the one it awaits
            // sees it finish only in the next frame.
            if (s.IsRunning && s.Kind != TimedSequence.WaitKind.EndOfFrame && s.ReadyInFramePhase(engine))
                s.Step(engine);
        }
        snapshot.Clear();
        _running.RemoveAll(IsStopped);
    }

    public void RunEndOfFramePhase()
    {
        if (_running.Count == 0) return;
        var snapshot = Snapshot();
        for (int i = 0; i < snapshot.Count; i++)
        {
            var s = snapshot[i];
            // Unlike the frame phase, this accepts the yielding frame itself: a wait begun in
            // frame 10 resumes at the end of frame 10.
            if (s.IsRunning && s.Kind == TimedSequence.WaitKind.EndOfFrame && s.YieldFrame <= engine.Time.FrameCount)
            {
                s.YieldFrame = -1;
                s.Step(engine);
                // A sequence that waits for the end of the frame again resumes in the next frame's end.
                if (s.Kind == TimedSequence.WaitKind.EndOfFrame) s.YieldFrame = engine.Time.FrameCount + 1;
            }
        }
        snapshot.Clear();
        _running.RemoveAll(IsStopped);
    }

    private static readonly Predicate<TimedSequence> IsStopped = s => !s.IsRunning;

    private List<TimedSequence> Snapshot()
    {
        // a phase never runs inside another, so one buffer serves both
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        return _snapshot;
    }
}
