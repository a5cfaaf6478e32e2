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

    /// <summary>Where a play head at <paramref name="time"/> seconds shows the clip: looped clips wrap, others stop at the ends.</summary>
    internal float PoseTime(float time)
    {
        if (Length <= 0f) return 0f;
        if (Loop)
        {
            float wrapped = time % Length;
            return wrapped < 0f ? wrapped + Length : wrapped;
        }
        return Math.Clamp(time, 0f, Length);
    }
}

/// <summary>
/// Legacy clips played by name, each with its own playback speed. Playing the clip that is already playing
/// lets it run on; any other clip, or one that has ended, starts from its beginning.
/// </summary>
public sealed class LegacyAnimation : Component
{
    private sealed class Slot(AnimationClip clip)
    {
        public AnimationClip Clip { get; } = clip;
        public float Speed = 1f;
    }

    private Dictionary<string, Slot> _clips = new(StringComparer.Ordinal);
    private Slot? _current;
    private float _time;
    private bool _playing;
    private long _startedFrame = -1;
    private bool _autoPlayed;
    internal int AnimationIndex = -1;

    public void AddClip(AnimationClip clip)
    {
        if (clip is null) { LogError("was given no clip"); return; }
        float speed = _clips.TryGetValue(clip.Name, out var old) ? old.Speed : 1f;
        var slot = new Slot(clip) { Speed = speed };
        _clips[clip.Name] = slot;
        if (_current == old && old is not null) _current = slot;
    }

    public bool HasClip(string name) => name is not null && _clips.ContainsKey(name);

    /// <summary>Playback speed of a clip (1 = as authored).</summary>
    public float GetSpeed(string name)
    {
        if (Find(name) is { } slot) return slot.Speed;
        return 1f;
    }

    public void SetSpeed(string name, float speed)
    {
        if (!float.IsFinite(speed)) { LogError($"clip '{name}' cannot take speed {speed}"); return; }
        if (Find(name) is { } slot) slot.Speed = speed;
    }

    public void Play(string name)
    {
        if (Find(name) is not { } slot) return;
        if (_playing && _current == slot) return;
        _current = slot;
        _time = 0f;
        _playing = true;
        _startedFrame = World.HasCurrent ? World.Current.Clock.FrameCount : 0;
    }

    /// <summary>Stops and rewinds; the object keeps the pose it has.</summary>
    public void Stop()
    {
        _playing = false;
        _current = null;
        _time = 0f;
    }

    public bool IsPlaying => _playing;

    /// <summary>The clip last played, still named after a non-looping clip has ended on its last pose.</summary>
    public string? CurrentClip => _current?.Clip.Name;

    /// <summary>The clip played when the object becomes active, if any.</summary>
    public string? PlayAutomatically { get; set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _current is null ? 0f : _current.Clip.PoseTime(_time);

    private Slot? Find(string name)
    {
        if (name is not null && _clips.TryGetValue(name, out var slot)) return slot;
        LogError($"has no clip '{name}'");
        return null;
    }

    private void LogError(string what)
    {
        if (World.HasCurrent) World.Current.Log.Error($"LegacyAnimation on '{SceneObject?.PathName}' {what}");
    }

    internal void Advance(float dt, long frame)
    {
        if (!IsActiveAndEnabled) return;
        if (!_autoPlayed)
        {
            _autoPlayed = true;
            if (PlayAutomatically is { } auto) Play(auto);
        }
        if (!_playing || _current is null) return;
        var clip = _current.Clip;
        // Played this frame: show the first pose before any time passes.
        if (_startedFrame != frame) _time += dt * _current.Speed;
        if (!clip.Loop && (_time >= clip.Length || _time < 0f))
        {
            _time = Math.Clamp(_time, 0f, Math.Max(0f, clip.Length));
            _playing = false;
        }
        else if (clip.Loop)
        {
            _time = clip.PoseTime(_time);
        }
        clip.Apply(SceneObject, _time);
    }

    internal override void Attached(World world) => world.Animation.Register(this);
    internal override void Detached(World world) => world.Animation.Unregister(this);

    internal override void ResetForClone()
    {
        AnimationIndex = -1;
        var copies = new Dictionary<string, Slot>(StringComparer.Ordinal);
        foreach (var pair in _clips) copies[pair.Key] = new Slot(pair.Value.Clip) { Speed = pair.Value.Speed };
        _clips = copies;
        _current = null;
        _time = 0f;
        _playing = false;
        _startedFrame = -1;
        _autoPlayed = false;
    }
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

    public AnimatorState? FindState(string? name)
    {
        if (name is null) return null;
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return States[i];
        return null;
    }
}

/// <summary>
/// Plays controller states on layers. Layer 0 starts in the default state and follows the transitions;
/// other layers play only what <see cref="Play"/> puts on them (and their states' next-on-end).
/// A trigger stays set until a transition consumes it or it is reset.
/// </summary>
public sealed class Animator : Component
{
    private struct Layer
    {
        public AnimatorState? State;
        /// <summary>Seconds into the state's clip; wrapped for looping clips, with the laps counted apart.</summary>
        public float Time;
        public int Laps;
        public long EnteredFrame;
    }

    private Layer[] _layers = new Layer[1];
    // Made with room, so the first trigger set (a result screen's pose) grows nothing.
    private HashSet<string> _triggers = new(4, StringComparer.Ordinal);
    private Dictionary<string, bool> _bools = new(4, StringComparer.Ordinal);
    private bool _missingDefaultLogged;
    internal int AnimationIndex = -1;

    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Jumps to a state on a layer at a normalized time (0 = start, 1 = end).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (Controller is null) { LogError($"cannot play '{state}': it has no controller"); return; }
        if (Controller.FindState(state) is not { } found) { LogError($"has no state '{state}'"); return; }
        if (layer < 0 || layer > 64) { LogError($"has no layer {layer}"); return; }
        if (!float.IsFinite(normalizedTime)) { LogError($"cannot play '{state}' at normalized time {normalizedTime}"); return; }
        if (layer >= _layers.Length) Array.Resize(ref _layers, layer + 1);
        Enter(ref _layers[layer], found, normalizedTime * found.Clip.Length, CurrentFrame());
    }

    public void SetTrigger(string name)
    {
        if (name is not null) _triggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        if (name is not null) _triggers.Remove(name);
    }

    public bool IsTriggerSet(string name) => name is not null && _triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        if (name is not null) _bools[name] = value;
    }

    public bool GetBool(string name) => name is not null && _bools.TryGetValue(name, out var v) && v;

    public string? CurrentState(int layer = 0) => layer >= 0 && layer < _layers.Length ? _layers[layer].State?.Name : null;

    /// <summary>0 at the start of the state, 1 at its end; looping states count on past 1 with each lap.</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].State is not { } state) return 0f;
        float length = state.Clip.Length;
        if (length <= 0f) return _layers[layer].Laps;
        return _layers[layer].Laps + _layers[layer].Time / length;
    }

    private static long CurrentFrame() => World.HasCurrent ? World.Current.Clock.FrameCount : 0;

    private static void Enter(ref Layer layer, AnimatorState state, float time, long frame)
    {
        layer.State = state;
        layer.Laps = 0;
        layer.Time = 0f;
        layer.EnteredFrame = frame;
        if (state.Clip.Loop && state.Clip.Length > 0f)
        {
            layer.Laps = (int)MathF.Floor(time / state.Clip.Length);
            layer.Time = state.Clip.PoseTime(time);
        }
        else
        {
            layer.Time = state.Clip.PoseTime(time);
        }
    }

    private void LogError(string what)
    {
        if (World.HasCurrent) World.Current.Log.Error($"Animator on '{SceneObject?.PathName}' {what}");
    }

    internal void Advance(float dt, long frame)
    {
        var controller = Controller;
        if (controller is null || !IsActiveAndEnabled) return;
        ref var main = ref _layers[0];
        if (main.State is null)
        {
            if (controller.FindState(controller.DefaultState) is { } start) Enter(ref main, start, 0f, frame);
            else if (!_missingDefaultLogged)
            {
                _missingDefaultLogged = true;
                LogError($"has no default state '{controller.DefaultState}'");
            }
        }
        if (main.State is not null) FollowTransitions(controller, ref main, frame);
        for (int i = 0; i < _layers.Length; i++) AdvanceLayer(controller, ref _layers[i], dt, frame);
    }

    /// <summary>At most one transition a frame: the first trigger transition that matches, else the first bool one.</summary>
    private void FollowTransitions(AnimatorController controller, ref Layer layer, long frame)
    {
        string current = layer.State!.Name;
        var triggers = controller.TriggerTransitions;
        for (int i = 0; i < triggers.Count; i++)
        {
            var (from, trigger, to) = triggers[i];
            if ((from is null || from == current) && _triggers.Contains(trigger) && controller.FindState(to) is { } next)
            {
                _triggers.Remove(trigger);
                Enter(ref layer, next, 0f, frame);
                return;
            }
        }
        var bools = controller.BoolTransitions;
        for (int i = 0; i < bools.Count; i++)
        {
            var (from, name, value, to) = bools[i];
            // A bool holds for many frames; re-entering the state it leads to would restart it each one.
            if (to == current || (from is not null && from != current) || GetBool(name) != value) continue;
            if (controller.FindState(to) is not { } next) continue;
            Enter(ref layer, next, 0f, frame);
            return;
        }
    }

    private void AdvanceLayer(AnimatorController controller, ref Layer layer, float dt, long frame)
    {
        if (layer.State is not { } state) return;
        var clip = state.Clip;
        // Entered this frame (by Play or a transition): show that exact time before any passes.
        if (layer.EnteredFrame != frame)
        {
            float time = layer.Time + dt * Speed * state.Speed;
            if (clip.Loop)
            {
                if (clip.Length > 0f)
                {
                    layer.Laps += (int)MathF.Floor(time / clip.Length);
                    layer.Time = clip.PoseTime(time);
                }
            }
            else if (time >= clip.Length && dt * Speed * state.Speed > 0f && controller.FindState(state.NextOnEnd) is { } next)
            {
                Enter(ref layer, next, 0f, frame);
                state = next;
                clip = next.Clip;
            }
            else
            {
                layer.Time = clip.PoseTime(time);
            }
        }
        clip.Apply(SceneObject, layer.Time);
    }

    internal override void Attached(World world) => world.Animation.Register(this);
    internal override void Detached(World world) => world.Animation.Unregister(this);

    internal override void ResetForClone()
    {
        AnimationIndex = -1;
        _layers = new Layer[1];
        _triggers = new HashSet<string>(StringComparer.Ordinal);
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        _missingDefaultLogged = false;
    }
}

/// <summary>Advances every live animation on game time, after the tweens of the frame.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<LegacyAnimation?> _legacy = new();
    private readonly List<Animator?> _animators = new();
    private int _holes;

    internal AnimationSystem(World world) => _world = world;

    internal void Register(LegacyAnimation a)
    {
        if (a.AnimationIndex >= 0) return;
        a.AnimationIndex = _legacy.Count;
        _legacy.Add(a);
    }

    internal void Unregister(LegacyAnimation a)
    {
        if (a.AnimationIndex < 0 || a.AnimationIndex >= _legacy.Count || _legacy[a.AnimationIndex] != a) return;
        _legacy[a.AnimationIndex] = null;
        a.AnimationIndex = -1;
        _holes++;
    }

    internal void Register(Animator a)
    {
        if (a.AnimationIndex >= 0) return;
        a.AnimationIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (a.AnimationIndex < 0 || a.AnimationIndex >= _animators.Count || _animators[a.AnimationIndex] != a) return;
        _animators[a.AnimationIndex] = null;
        a.AnimationIndex = -1;
        _holes++;
    }

    internal void Advance(float deltaTime)
    {
        long frame = _world.Clock.FrameCount;
        int count = _legacy.Count;
        for (int i = 0; i < count; i++) _legacy[i]?.Advance(deltaTime, frame);
        count = _animators.Count;
        for (int i = 0; i < count; i++) _animators[i]?.Advance(deltaTime, frame);
        if (_holes > 32) Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _legacy.Count; read++)
            if (_legacy[read] is { } a) { a.AnimationIndex = write; _legacy[write++] = a; }
        _legacy.RemoveRange(write, _legacy.Count - write);
        write = 0;
        for (int read = 0; read < _animators.Count; read++)
            if (_animators[read] is { } a) { a.AnimationIndex = write; _animators[write++] = a; }
        _animators.RemoveRange(write, _animators.Count - write);
        _holes = 0;
    }
}
