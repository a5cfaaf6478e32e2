namespace Quillstorm.Engine;

/// <summary>A named pose over time, supplied by content: <see cref="Apply"/> sets the object's parts for a time in seconds.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, Action<SceneObject, float> apply)
    {
        Name = name; Length = length; Loop = loop; Apply = apply;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public Action<SceneObject, float> Apply { get; }
}

/// <summary>Legacy clips played by name, each with its own playback speed.</summary>
public sealed class LegacyAnimation : Component
{
    public void AddClip(AnimationClip clip) => throw new NotImplementedException();
    public bool HasClip(string name) => throw new NotImplementedException();
    /// <summary>Playback speed of a clip (1 = as authored).</summary>
    public float GetSpeed(string name) => throw new NotImplementedException();
    public void SetSpeed(string name, float speed) => throw new NotImplementedException();
    public void Play(string name) => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
    public bool IsPlaying => throw new NotImplementedException();
    public string? CurrentClip => throw new NotImplementedException();
    /// <summary>The clip played when the object becomes active, if any.</summary>
    public string? PlayAutomatically { get; set; }
}

/// <summary>A state of an animator: a clip and where it goes next.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip) { Name = name; Clip = clip; }
    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    /// <summary>State entered when this one's clip ends (non-looping clips).</summary>
    public string? NextOnEnd { get; set; }
}

/// <summary>States, and the transitions that triggers and bools fire; authored by content.</summary>
public sealed class AnimatorController
{
    public List<AnimatorState> States { get; } = new();
    public string DefaultState { get; set; } = "";
    /// <summary>From a state (null = any) to another when a trigger is set.</summary>
    public List<(string? From, string Trigger, string To)> TriggerTransitions { get; } = new();
    /// <summary>From a state (null = any) to another while a bool has the given value.</summary>
    public List<(string? From, string Bool, bool Value, string To)> BoolTransitions { get; } = new();
}

public sealed class Animator : Component
{
    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Jumps to a state on a layer at a normalized time (0 = start, 1 = end).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f) => throw new NotImplementedException();
    public void SetTrigger(string name) => throw new NotImplementedException();
    public void ResetTrigger(string name) => throw new NotImplementedException();
    public void SetBool(string name, bool value) => throw new NotImplementedException();
    public bool GetBool(string name) => throw new NotImplementedException();
    public string? CurrentState(int layer = 0) => throw new NotImplementedException();
    public float NormalizedTime(int layer = 0) => throw new NotImplementedException();
}

public sealed class AnimationSystem
{
    private readonly World _world;
    internal AnimationSystem(World world) => _world = world;
    internal void Advance(float deltaTime) { }
}
