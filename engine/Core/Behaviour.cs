using System.Collections;

namespace Quillstorm.Engine;

/// <summary>
/// Game logic attached to a scene object. The world calls, in this order over a behaviour's life:
/// <see cref="SetUp"/> once, when its object is first active in the hierarchy;
/// <see cref="OnEnabled"/>/<see cref="OnDisabled"/> whenever it becomes (in)active and enabled;
/// <see cref="BeforeFirstFrame"/> once, before its first <see cref="EveryFrame"/>;
/// <see cref="OnTriggerEntered"/> when another collider enters a trigger on its object (or its own trigger enters one);
/// <see cref="OnDestroyed"/> when its object is destroyed, if it was set up.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool IsSetUp;
    internal bool HasStarted;
    internal bool WasActiveAndEnabled;
    internal bool Registered;

    protected internal virtual void SetUp() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void BeforeFirstFrame() { }
    protected internal virtual void EveryFrame() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnDestroyed() { }

    internal override void OnEnabledChanged() => World.Current.Lifecycle.RefreshActivity(this);

    // ---- calls by method name, on game time ----

    /// <summary>Calls the named operation of this behaviour after <paramref name="delaySeconds"/> of game time.</summary>
    public void CallLater(string methodName, float delaySeconds) =>
        World.Current.Scheduler.Schedule(this, methodName, delaySeconds, -1f);

    /// <summary>Calls the named operation after <paramref name="firstDelay"/>, then every <paramref name="period"/> seconds.</summary>
    public void CallRepeating(string methodName, float firstDelay, float period) =>
        World.Current.Scheduler.Schedule(this, methodName, firstDelay, period);

    public void CancelCall(string methodName) => World.Current.Scheduler.Cancel(this, methodName);

    public void CancelAllCalls() => World.Current.Scheduler.Cancel(this, null);

    public bool IsCallPending(string methodName) => World.Current.Scheduler.IsPending(this, methodName);

    /// <summary>
    /// Starts a routine that resumes once per frame. Yield null for the next frame or
    /// <see cref="Wait.Seconds"/> to wait game time. It ends with its behaviour's object being switched off or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Current.Scheduler.StartRoutine(this, routine);

    public void StopAllRoutines() => World.Current.Scheduler.StopRoutines(this);
}
