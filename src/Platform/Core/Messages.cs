/*
 * Finds component methods by name through reflection and calls them, at once or after a delay.
 * Send offers a message to the components of one object through Invoke, while CreateRoutine only
 * builds an iterator and hands it back. Both choose the overload with Pick and fit the argument
 * with Args. DelayedCalls keeps a list of timed entries, and its Run must be called repeatedly,
 * since due entries go through the same Invoke only there.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CottonCandy.Platform;

/// <summary>
/// Calls component methods by name: named messages, delayed calls, sequences started by name and
/// animation events. Lookups are cached per type and name.
/// </summary>
internal sealed class MessageDispatcher(Engine engine)
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    private static MethodInfo[] MethodsOf(Type type, string name) =>
        Cache.GetOrAdd((type, name), key =>
        {
            var found = new List<MethodInfo>();
            // Walks from the most derived type upwards, one level at a time, because reflection on
            // a derived type does not return the private methods of its bases. Derived methods
            // therefore come first in the array, and Pick keeps the first fit.
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                        found.Add(m);
            return found.ToArray();
        });

    /// <summary>Picks the overload that fits the argument: one parameter when an argument is given, else none.</summary>
    private static MethodInfo? Pick(Type type, string name, object? argument, bool wantRoutine)
    {
        MethodInfo? noArg = null, oneArg = null;
        foreach (var m in MethodsOf(type, name))
        {
            if (wantRoutine && !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            // A null argument fits only a parameter that can hold null, a reference type or a
            // Nullable. An int 3 fits M(float) through CanConvert, and Args later turns it into
            // 3f.
            if (ps.Length == 0) noArg ??= m;
            else if (argument is null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null
                     : ps[0].ParameterType.IsInstanceOfType(argument) || CanConvert(argument, ps[0].ParameterType))
                oneArg ??= m;
        }
        // Falls back to the other shape, so a receiver without parameters still gets a message
        // sent with an argument, which Args then drops.
        return argument is not null ? oneArg ?? noArg : noArg ?? oneArg;
    }

    /// <summary>
    /// Judges by type alone: the string "abc" passes for an int parameter and fails only in Args,
    /// with a FormatException that the callers catch.
    /// </summary>
    private static bool CanConvert(object arg, Type target) =>
        arg is IConvertible && (target.IsPrimitive || target == typeof(string) || target == typeof(decimal));

    private static bool IsConversionFailure(Exception e) => e is FormatException or InvalidCastException or OverflowException;

    private static object?[] Args(MethodInfo m, object? argument)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return Array.Empty<object?>();
        if (argument is not null && !ps[0].ParameterType.IsInstanceOfType(argument))
            argument = Convert.ChangeType(argument, ps[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture);
        return new[] { argument };
    }

    /// <summary>
    /// Returns true once a matching method is found, even if it throws or the argument can't be
    /// converted; false means only that no overload fits.
    /// </summary>
    public bool Invoke(Component c, string name, object? argument)
    {
        var m = Pick(c.GetType(), name, argument, wantRoutine: false);
        if (m is null) return false;
        try
        {
            var result = m.Invoke(c, Args(m, argument));
            // A message that names an iterator method runs it as a sequence, as a receiver would expect.
            if (result is IEnumerator routine) engine.Sequences.Start(c, routine, name);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the receiver throws, so the inner exception is the one worth
            // reporting.
            engine.ReportException($"{c.GetType().Name}.{name}", e.InnerException);
        }
        catch (Exception e) when (IsConversionFailure(e))
        {
            // a wrong argument is the sender's mistake; the receiver and the game go on
            engine.Log.Error($"{c.GetType().Name}.{name} couldn't take the argument {argument}: {e.Message}");
        }
        return true;
    }

    public void Send(SceneObject target, string name, object? argument, bool requireReceiver)
    {
        if (target.IsDestroyed) return;
        bool received = false;
        // Loops over a copy because a receiver may add components; the IsDestroyed test skips
        // those destroyed by an earlier receiver.
        foreach (var c in target.ComponentList.ToArray())
            if (!c.IsDestroyed && Invoke(c, name, argument)) received = true;
        if (!received && requireReceiver)
            engine.Log.Error($"SendMessage {name} has no receiver!");
    }

    public IEnumerator? CreateRoutine(Component c, string name, object? argument)
    {
        var m = Pick(c.GetType(), name, argument, wantRoutine: true);
        if (m is null)
        {
            engine.Log.Error($"Sequence '{name}' couldn't be started: {c.GetType().Name} has no such iterator");
            return null;
        }
        try
        {
            return (IEnumerator?)m.Invoke(c, Args(m, argument));
        }
        catch (Exception e) when (IsConversionFailure(e))
        {
            engine.Log.Error($"Sequence '{name}' couldn't be started: {c.GetType().Name} can't take the argument {argument}: {e.Message}");
            return null;
        }
    }
}

/// <summary>Delayed calls by method name.</summary>
internal sealed class DelayedCalls(Engine engine)
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _snapshot = new();
    private static readonly Predicate<Entry> IsCancelled = e => e.Cancelled;

    /// <summary>
    /// A negative delay counts as zero, and a repeat of zero or less means a single call.
    /// </summary>
    public void Add(Component owner, string method, float seconds, float repeat) =>
        _pending.Add(new Entry { Owner = owner, Method = method, Due = engine.Time.TimeSinceStart + Math.Max(0f, seconds), Repeat = repeat });

    public void Cancel(Component owner, string? method)
    {
        // Only marks the entries. Run's snapshot shares these objects, so a call cancelled by an
        // earlier one in the same pass is still skipped.
        foreach (var e in _pending)
            if (e.Owner == owner && (method is null || e.Method == method)) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string method) =>
        _pending.Exists(e => !e.Cancelled && e.Owner == owner && e.Method == method);

    public void Run()
    {
        if (_pending.Count == 0) return;
        var now = engine.Time.TimeSinceStart;
        _snapshot.Clear();
        // Called methods may add entries, which would break a loop over the list itself; the new
        // ones wait for the next Run.
        _snapshot.AddRange(_pending);
        foreach (var e in _snapshot)
        {
            if (e.Cancelled || e.Due > now + 1e-7) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            // Settled before the call, so the method can cancel its own repeat or schedule itself
            // anew. The next time counts from Due, not from now: due at 1.0 with repeat 0.5 and
            // run at 2.2, it is called once and becomes due at 1.5, catching up one call per Run.
            if (e.Repeat > 0f) e.Due += e.Repeat; else e.Cancelled = true;
            if (!engine.Messages.Invoke(e.Owner, e.Method, null))
                engine.Log.Error($"Trying to invoke method {e.Owner.GetType().Name}.{e.Method} couldn't be called.");
        }
        _snapshot.Clear();
        _pending.RemoveAll(IsCancelled);
    }
}
