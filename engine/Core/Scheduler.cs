using System.Collections;

namespace Quillstorm.Engine;

public static class Wait
{
    /// <summary>Yield this from a routine to wait seconds of game time (standing still while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine; <see cref="IsRunning"/> goes false when it finishes or is stopped.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Body = body; }
    internal Behaviour Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt;
    public bool IsRunning { get; internal set; } = true;
    public void Stop() => IsRunning = false;
}

/// <summary>Delayed and repeating calls by operation name, and waiting routines, all on game time.</summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Behaviour Target;
        public string Name;
        public Action Call;
        public double Due;
        public float Period;
        public long Sequence;
    }

    private readonly World _world;
    // Room for every screen's loops from the start, so a loop's first turn grows nothing.
    private readonly List<Entry> _calls = new(64);
    private readonly List<Routine> _routines = new(32);
    private long _sequence;

    internal Scheduler(World world) => _world = world;

    public int PendingCallCount => _calls.Count;

    internal void Schedule(Behaviour target, string name, float delay, float period)
    {
        var call = MethodCache.Find(target, name);
        if (call is null)
        {
            _world.Log.Error($"{target.GetType().Name} has no operation '{name}' to call later");
            return;
        }
        Insert(new Entry
        {
            Target = target, Name = name, Call = call, Period = period,
            Due = _world.Clock.Now + Math.Max(0f, delay), Sequence = _sequence++,
        });
    }

    private void Insert(Entry e)
    {
        int i = _calls.Count;
        while (i > 0 && (_calls[i - 1].Due > e.Due || (_calls[i - 1].Due == e.Due && _calls[i - 1].Sequence > e.Sequence))) i--;
        _calls.Insert(i, e);
    }

    internal void Cancel(Behaviour target, string? name)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Target == target && (name is null || _calls[i].Name == name)) _calls.RemoveAt(i);
    }

    internal bool IsPending(Behaviour target, string name)
    {
        foreach (var e in _calls)
            if (e.Target == target && e.Name == name) return true;
        return false;
    }

    internal Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        // Like any routine, it runs up to its first yield at once.
        Advance(r);
        return r;
    }

    internal void StopRoutines(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>Runs the calls that fell due up to the current game time, in due order.</summary>
    internal void RunDueCalls()
    {
        double now = _world.Clock.Now;
        // A call scheduled while running (even with delay 0) waits for the next frame.
        long limit = _sequence;
        while (_calls.Count > 0 && _calls[0].Due <= now && _calls[0].Sequence < limit)
        {
            var e = _calls[0];
            _calls.RemoveAt(0);
            if (e.Target.SceneObject.IsDestroyed) continue;
            if (e.Period >= 0f)
            {
                e.Due += Math.Max(e.Period, 1e-4f);
                e.Sequence = _sequence++;
                Insert(e);
            }
            e.Call();
        }
    }

    internal void RunRoutines()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.SceneObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (r.ResumeAt > _world.Clock.Now) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        if (!r.Body.MoveNext()) { r.IsRunning = false; return; }
        r.ResumeAt = r.Body.Current is WaitSeconds w ? _world.Clock.Now + w.Seconds : 0;
    }

    internal void Forget(Behaviour b)
    {
        Cancel(b, null);
        StopRoutines(b);
    }
}
