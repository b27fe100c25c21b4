using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Scheduling;

/// <summary>
/// Deferred calls and step-wise routines of one App, run on virtual time. Entries fall due in order of
/// due time, then of insertion; an entry scheduled while others run is taken in the same frame when it is already due.
/// </summary>
public sealed class Scheduler
{
    // Resolving an operation by name is a pure function of the type, so the lookup may be shared.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> MethodCache = new();

    private readonly App _app;
    private readonly List<Entry> _queue = new();
    private readonly List<Coroutine> _nextFrame = new();
    private readonly List<Coroutine> _nextFrameSwap = new();
    private readonly Stack<Entry> _pool = new();
    private long _seq;
    private readonly HashSet<Component> _holders = new();
    private double _heldTotal;
    private double _heldSince;

    internal Scheduler(App app) => _app = app;

    /// <summary>
    /// The scheduler's own time: the App's time less every moment it was held. Deferred calls and routine waits
    /// run on it, so a hold delays them by exactly its length.
    /// </summary>
    public double Now => IsHeld ? _heldSince - _heldTotal : _app.Time.time - _heldTotal;

    /// <summary>True while some component holds the scheduler (a message waits for the player).</summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>Stops deferred calls and routines until every holder has released it; per-frame handlers go on.</summary>
    public void Hold(Component holder)
    {
        if (_holders.Count == 0) _heldSince = _app.Time.time;
        _holders.Add(holder);
    }

    public void Release(Component holder)
    {
        if (!_holders.Remove(holder) || _holders.Count > 0) return;
        _heldTotal += _app.Time.time - _heldSince;
    }

    private sealed class Entry
    {
        public double Due;
        public long Seq;
        public Component Owner = null!;
        public string? Name;
        public Action<Component>? Named;
        public Action? Action;
        public Coroutine? Routine;
        public bool Cancelled;
    }

    /// <summary>Pending entries (deferred calls and waiting routines).</summary>
    public int PendingCount
    {
        get
        {
            int n = _nextFrame.Count;
            foreach (var e in _queue) if (!e.Cancelled) n++;
            return n;
        }
    }

    /// <summary>A line per pending entry, for state dumps.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var e in _queue)
            if (!e.Cancelled)
                yield return $"{e.Due:0.000}s {e.Owner} {(e.Routine != null ? "routine" : e.Name ?? "call")}";
        foreach (var r in _nextFrame) yield return $"next frame {r.Owner} routine";
    }

    public void Invoke(Component owner, string methodName, float delay)
    {
        var call = MethodCache.GetOrAdd((owner.GetType(), methodName), static key => Resolve(key.Item1, key.Item2));
        var e = Rent(owner, delay);
        e.Name = methodName;
        e.Named = call;
        Insert(e);
    }

    public void Invoke(Component owner, Action action, float delay)
    {
        var e = Rent(owner, delay);
        e.Action = action;
        Insert(e);
    }

    public void CancelInvokes(Component owner, string? methodName)
    {
        foreach (var e in _queue)
            if (e.Owner == owner && e.Routine == null && (methodName == null || e.Name == methodName)) e.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string methodName)
    {
        foreach (var e in _queue)
            if (!e.Cancelled && e.Owner == owner && e.Name == methodName) return true;
        return false;
    }

    public Coroutine StartRoutine(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        Step(co);
        return co;
    }

    public void StopRoutine(Coroutine co)
    {
        co.IsRunning = false;
    }

    public void StopRoutines(Component owner)
    {
        foreach (var e in _queue)
            if (e.Routine != null && e.Owner == owner) { e.Routine.IsRunning = false; e.Cancelled = true; }
        foreach (var r in _nextFrame)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void Forget(Component owner)
    {
        Release(owner);
        foreach (var e in _queue)
            if (e.Owner == owner) { e.Cancelled = true; if (e.Routine != null) e.Routine.IsRunning = false; }
        foreach (var r in _nextFrame)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Runs routines waiting for this frame, then every entry due by the App's time.</summary>
    internal void RunDue()
    {
        if (IsHeld) return;
        if (_nextFrame.Count > 0)
        {
            _nextFrameSwap.AddRange(_nextFrame);
            _nextFrame.Clear();
            for (int i = 0; i < _nextFrameSwap.Count; i++)
            {
                var co = _nextFrameSwap[i];
                if (co.ResumeFrame > _app.FrameCount) { _nextFrame.Add(co); continue; }
                Step(co);
            }
            _nextFrameSwap.Clear();
        }

        double now = Now;
        // Small tolerance so that sums of float delays land on the frame they were meant for.
        while (_queue.Count > 0 && _queue[0].Due <= now + 1e-6)
        {
            var e = _queue[0];
            _queue.RemoveAt(0);
            if (!e.Cancelled && !e.Owner.IsDestroyed)
            {
                if (e.Routine != null) Step(e.Routine);
                else if (e.Named != null) e.Named(e.Owner);
                else e.Action?.Invoke();
            }
            Return(e);
        }
    }

    private void Step(Coroutine co)
    {
        while (co.IsRunning)
        {
            if (co.Owner.IsDestroyed) { co.IsRunning = false; return; }
            var top = co.Stack.Peek();
            bool more = top.MoveNext();
            if (!co.IsRunning) return;
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                {
                    var e = Rent(co.Owner, w.Seconds);
                    e.Routine = co;
                    Insert(e);
                    return;
                }
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.ResumeFrame = _app.FrameCount + 1;
                    _nextFrame.Add(co);
                    return;
            }
        }
    }

    private Entry Rent(Component owner, float delay)
    {
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Due = Now + Math.Max(0f, delay);
        e.Seq = _seq++;
        e.Owner = owner;
        return e;
    }

    private void Return(Entry e)
    {
        e.Owner = null!;
        e.Name = null;
        e.Named = null;
        e.Action = null;
        e.Routine = null;
        e.Cancelled = false;
        _pool.Push(e);
    }

    private void Insert(Entry e)
    {
        // Binary search for the first entry that falls due after e.
        int lo = 0, hi = _queue.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _queue[mid];
            if (m.Due < e.Due || (m.Due == e.Due && m.Seq < e.Seq)) lo = mid + 1;
            else hi = mid;
        }
        _queue.Insert(lo, e);
    }

    // A typed open delegate calls the operation without reflection (and without allocating) on every run.
    private static Action<Component> Wrap<T>(MethodInfo m) where T : Component
    {
        var typed = (Action<T>)m.CreateDelegate(typeof(Action<T>));
        return c => typed((T)c);
    }

    private static Action<Component> Resolve(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
            {
                var wrap = typeof(Scheduler).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(t);
                return (Action<Component>)wrap.Invoke(null, new object[] { m })!;
            }
        }
        throw new MissingMethodException(type.Name, name);
    }
}
