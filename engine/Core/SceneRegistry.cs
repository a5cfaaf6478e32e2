namespace Quillstorm.Engine;

/// <summary>Scenes by name: each is a builder that makes the scene's objects.</summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneRegistry(World world) => _world = world;

    public string CurrentName { get; private set; } = "";
    public IEnumerable<string> Names => _builders.Keys;
    public bool Has(string name) => _builders.ContainsKey(name);

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool Unregister(string name) => _builders.Remove(name);

    /// <summary>Asks for a scene; it replaces the current one at the start of the next frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"no scene named '{name}'");
            return;
        }
        _pending = name;
    }

    public bool IsLoadPending => _pending is not null;

    /// <summary>Raised with the scene's name once a load has built the scene and set its objects up.</summary>
    public event Action<string>? Loaded;

    /// <summary>Raised with the scene's name just before a load clears the current scene, while the run's state is still as the old scene left it.</summary>
    public event Action<string>? Loading;

    /// <summary>Replaces the current scene at once; the harness and start-up use it.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = null;
        Loading?.Invoke(name);
        _world.Lifecycle.ClearScene();
        CurrentName = name;
        _world.Lifecycle.BeginBuilding();
        try { builder(_world); }
        finally { _world.Lifecycle.EndBuilding(); }
        _world.Lifecycle.PrepareForPlay();
        Loaded?.Invoke(name);
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        LoadNow(_pending);
    }
}
