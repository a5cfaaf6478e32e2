using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Quillstorm.Engine;

/// <summary>
/// Game logic attached to a scene object. The world calls, in this order over a behaviour's life:
/// <see cref="SetUp"/> once, when its object is first active in the hierarchy;
/// <see cref="OnEnabled"/>/<see cref="OnDisabled"/> whenever it becomes (in)active and enabled;
/// <see cref="BeforeFirstFrame"/> once, before its first <see cref="EveryFrame"/>;
/// <see cref="OnTriggerEntered"/> when another collider enters a trigger on its object (or its own trigger enters one);
/// <see cref="OnDestroyed"/> when its object is destroyed, if it was set up.
/// Apart from these, <see cref="MakeReady"/> once its scene is built, whether its object is active or not.
/// </summary>
// Operations are called by name (delayed calls, tweens, messages): keep them whatever the publish trims.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    internal bool IsSetUp;
    internal bool HasStarted;
    internal bool WasActiveAndEnabled;
    internal bool Registered;
    /// <summary>Waiting in the world's queue for its before-first-frame.</summary>
    internal bool AwaitingStart;
    /// <summary>Creation order among the world's behaviours.</summary>
    internal long Serial;
    /// <summary>Operations called by name on this behaviour, bound on first use.</summary>
    internal Dictionary<(string, Type?), Delegate?>? NamedCalls;

    protected virtual void SetUp() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void BeforeFirstFrame() { }
    protected virtual void EveryFrame() { }
    protected virtual void OnTriggerEntered(Collider other) { }
    protected virtual void OnDestroyed() { }
    /// <summary>
    /// What a screen that opens later needs for its first opening, made with the scene instead of in the frame it opens.
    /// Nothing may depend on it having run: a behaviour made after its scene was built never gets it.
    /// </summary>
    protected virtual void MakeReady() { }

    // The engine calls the callbacks through these, so subclasses in any assembly override them the same way.
    internal void RunSetUp() => SetUp();
    internal void RunOnEnabled() => OnEnabled();
    internal void RunOnDisabled() => OnDisabled();
    internal void RunBeforeFirstFrame() => BeforeFirstFrame();
    internal void RunEveryFrame() => EveryFrame();
    internal void RunTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void RunOnDestroyed() => OnDestroyed();
    internal void RunMakeReady() => MakeReady();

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
