using System.Numerics;

namespace Quillstorm.Engine;

public enum Ease { Linear, EaseOutExpo, EaseOutQuad, EaseInOutSine, EaseInBack, EaseOutBack, EaseOutElastic, Spring }

public enum LoopMode { None, PingPong }

/// <summary>Settings of one tween; unset values take the defaults (1 s, no delay, ease-out-expo, world space).</summary>
public sealed class TweenOptions
{
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    /// <summary>Null: ease-out-expo, or linear for value tweens.</summary>
    public Ease? Ease { get; set; }
    public bool Local { get; set; }
    public LoopMode Loop { get; set; }
    /// <summary>Operation called by name on the tweened object's behaviours when the tween ends.</summary>
    public string? OnComplete { get; set; }
    /// <summary>Value tweens: operation taking a float, called by name with each step.</summary>
    public string? OnUpdate { get; set; }
    /// <summary>Object whose behaviours receive the names; defaults to the tweened object.</summary>
    public SceneObject? Target { get; set; }
}

/// <summary>Which axes a move/scale/rotate tween touches.</summary>
[Flags]
public enum Axes { X = 1, Y = 2, Z = 4, XY = X | Y, All = X | Y | Z }

/// <summary>Tweens on game time. See the static <see cref="Tween"/> for how game code starts them.</summary>
public sealed class TweenSystem
{
    private readonly World _world;
    internal TweenSystem(World world) => _world = world;

    public int RunningCount => 0;

    internal void Advance(float deltaTime) { }

    /// <summary>Cuts off every tween of a destroyed object.</summary>
    internal void Forget(SceneObject obj) { }
}

/// <summary>Starting and stopping tweens.</summary>
public static class Tween
{
    public static void MoveTo(SceneObject obj, Vector3 to, Axes axes = Axes.All, TweenOptions? options = null) => throw new NotImplementedException();
    public static void MoveFrom(SceneObject obj, Vector3 from, Axes axes = Axes.All, TweenOptions? options = null) => throw new NotImplementedException();
    public static void ScaleTo(SceneObject obj, Vector3 to, Axes axes = Axes.All, TweenOptions? options = null) => throw new NotImplementedException();
    public static void ScaleFrom(SceneObject obj, Vector3 from, Axes axes = Axes.All, TweenOptions? options = null) => throw new NotImplementedException();
    /// <summary>Euler degrees.</summary>
    public static void RotateTo(SceneObject obj, Vector3 toEuler, Axes axes = Axes.All, TweenOptions? options = null) => throw new NotImplementedException();
    /// <summary>Shakes the rotation by up to <paramref name="amountEuler"/> degrees and returns to the start.</summary>
    public static void PunchRotation(SceneObject obj, Vector3 amountEuler, TweenOptions? options = null) => throw new NotImplementedException();
    /// <summary>Ramps a number from <paramref name="from"/> to <paramref name="to"/>, delivering each step to options.OnUpdate.</summary>
    public static void Value(SceneObject obj, float from, float to, TweenOptions options) => throw new NotImplementedException();
    /// <summary>Cuts off every tween of the object where it is.</summary>
    public static void Stop(SceneObject obj) => throw new NotImplementedException();
    public static void Pause(SceneObject obj) => throw new NotImplementedException();
    public static void Resume(SceneObject obj) => throw new NotImplementedException();
    public static bool IsTweening(SceneObject obj) => throw new NotImplementedException();
    /// <summary>The easing curve from a to b at t in 0..1.</summary>
    public static float Evaluate(Ease ease, float a, float b, float t) => throw new NotImplementedException();
}
