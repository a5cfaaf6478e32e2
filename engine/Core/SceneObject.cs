using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>
/// A node of the scene: name, tag, activity, a transform, components and children.
/// Objects made with <see cref="CreateTemplate"/> are templates: never updated, drawn or found, only copied.
/// </summary>
public sealed class SceneObject
{
    private static int _nextId;

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private SceneObject? _parent;
    private Action<SceneObject>? _buildOnDemand;

    private SceneObject(string name, bool isTemplate)
    {
        Name = name;
        IsTemplate = isTemplate;
        InstanceId = Interlocked.Increment(ref _nextId);
        Transform = new Transform(this);
    }

    /// <summary>Creates a live, active root object in the current scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, false)
    {
        World.Current.Lifecycle.AddRoot(this);
    }

    /// <summary>Creates a template root: kept out of the scene until copied with <see cref="Instantiate(SceneObject)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, true);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int InstanceId { get; }
    public Transform Transform { get; }
    public bool IsTemplate { get; private set; }
    public bool IsDestroyed { get; internal set; }
    public bool SurvivesSceneLoads { get; private set; }
    internal bool PendingDestroy;
    /// <summary>UI layer under a canvas: drawn and hit-tested by the canvas rather than the 3D view.</summary>
    public Canvas? Canvas => _parent is null ? GetComponent<Canvas>() : (GetComponent<Canvas>() ?? _parent.Canvas);

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public SceneObject? Parent => _parent;
    public int ChildCount => _children.Count;
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Makes room for children set under this object later (an arrow that sticks), so that doing it allocates nothing.</summary>
    public void KeepRoomForChildren(int count) => _children.EnsureCapacity(_children.Count + count);

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Board/Title".</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        // Walked piece by piece in place: screens look their parts up as they open.
        var current = this;
        var rest = nameOrPath.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            foreach (var child in current._children)
                if (part.SequenceEqual(child.Name)) { next = child; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    public SceneObject Child(string nameOrPath) =>
        FindChild(nameOrPath) ?? throw new InvalidOperationException($"'{PathName}' has no child '{nameOrPath}'");

    public string PathName => _parent is null ? Name : _parent.PathName + "/" + Name;

    /// <summary>The path ("Level1/Targets/Board") for a log line: written into the line in place, made a string only if asked.</summary>
    public ObjectPath Path => new(this);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject is not null && component.SceneObject != this)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'");
        component.SceneObject = this;
        _components.Add(component);
        if (!IsTemplate) World.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{PathName}' has no {typeof(T).Name}");

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- activity ----

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (!IsTemplate) RefreshHierarchyActivity();
    }

    /// <summary>
    /// Leaves the object's contents to <paramref name="build"/>, run the first time the object becomes active
    /// (or <see cref="EnsureBuilt"/> is called): a part of a scene that may never be shown costs nothing at load.
    /// </summary>
    public void BuildWhenFirstActive(Action<SceneObject> build)
    {
        if (IsTemplate) throw new InvalidOperationException($"template '{Name}' cannot be built later");
        _buildOnDemand = build;
        if (_activeInHierarchy) EnsureBuilt();
    }

    /// <summary>Runs the build left for later, if any; its objects are set up together once it is done, as a scene's are.</summary>
    public void EnsureBuilt()
    {
        if (_buildOnDemand is not { } build) return;
        _buildOnDemand = null;
        var lifecycle = World.Current.Lifecycle;
        lifecycle.BeginBuilding();
        try { build(this); }
        finally { lifecycle.EndBuilding(); }
    }

    internal void RefreshHierarchyActivity()
    {
        bool now = _activeSelf && !IsDestroyed && (_parent is null ? !IsTemplate : _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        if (now && _buildOnDemand is not null) EnsureBuilt();
        _activeInHierarchy = now;
        World.Current.Lifecycle.ActivityChanged(this, now);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshHierarchyActivity();
    }

    /// <summary>Keeps this root object alive when another scene is loaded.</summary>
    public void SurviveSceneLoads()
    {
        if (_parent is not null) SetParent(null);
        SurvivesSceneLoads = true;
    }

    // ---- hierarchy ----

    /// <summary>Re-parents the object; by default it keeps its world placement.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        if (parent is not null && parent.IsTemplate != IsTemplate)
            throw new InvalidOperationException("templates and live objects cannot be mixed in one hierarchy");

        Vector3 worldPos = default, scale = default;
        Quaternion worldRot = default;
        if (keepWorldPlacement)
        {
            worldPos = Transform.Position;
            worldRot = Transform.Rotation;
            scale = Transform.LossyScale;
        }

        if (_parent is not null) _parent._children.Remove(this);
        else if (!IsTemplate) World.Current.Lifecycle.RemoveRoot(this);
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else if (!IsTemplate) World.Current.Lifecycle.AddRoot(this);
        if (parent is not null) SurvivesSceneLoads = false;
        Transform.MarkDirtyFromReparent();

        if (keepWorldPlacement)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        if (!IsTemplate) RefreshHierarchyActivity();
    }

    /// <summary>Adds a new child object; the usual way scene builders grow a hierarchy.</summary>
    public SceneObject AddChild(string name)
    {
        var child = IsTemplate ? new SceneObject(name, true) : new SceneObject(name);
        child.SetParent(this, keepWorldPlacement: false);
        return child;
    }

    // ---- copies and destruction ----

    public static SceneObject Instantiate(SceneObject original) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        World.Current.Lifecycle.Instantiate(original, position, rotation, parent);

    /// <summary>
    /// Readies a template to be copied often (a shot's arrow, a burst): <paramref name="ahead"/> copies are made now,
    /// and its destroyed copies whose parts all rewind are kept; they are its next copies, as new, so copying it
    /// during play allocates nothing.
    /// </summary>
    public static void CopyOften(SceneObject template, int ahead = 1) => World.Current.Lifecycle.PrepareCopies(template, ahead);

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.IsTemplate) throw new InvalidOperationException($"template '{obj.Name}' cannot be destroyed");
        World.Current.Lifecycle.Destroy(obj, delaySeconds);
    }

    internal static SceneObject CloneNode(SceneObject source, bool asTemplate)
    {
        var copy = new SceneObject(source.Name, true) { Tag = source.Tag };
        copy._activeSelf = source._activeSelf;
        copy.IsTemplate = asTemplate;
        copy.Transform.CopyLocalFrom(source.Transform);
        return copy;
    }

    internal void AttachClonedChild(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void AttachClonedComponent(Component c)
    {
        c.SceneObject = this;
        _components.Add(c);
    }

    internal void MarkLive() => IsTemplate = false;

    /// <summary>The template this root was copied from, so that once destroyed it can become that template's next copy.</summary>
    internal SceneObject? CopiedFrom;

    /// <summary>Makes a destroyed copy a template-like node again with the template's name, tag, activity and placement.</summary>
    internal void RewindNode(SceneObject template, bool root)
    {
        Name = template.Name;
        Tag = template.Tag;
        _activeSelf = template._activeSelf;
        _activeInHierarchy = false;
        IsTemplate = true;
        IsDestroyed = false;
        PendingDestroy = false;
        if (root) _parent = null;
        Transform.CopyLocalFrom(template.Transform);
    }

    // ---- messages ----

    /// <summary>Calls the named operation on every behaviour of this object that has it; silently nothing otherwise.</summary>
    public void SendByName(string methodName)
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b) MethodCache.Find(b, methodName)?.Invoke();
    }

    public void SendByName<T>(string methodName, T argument)
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b) MethodCache.Find<T>(b, methodName)?.Invoke(argument);
    }

    // ---- lookup among loaded objects ----

    /// <summary>The first active loaded object with this name, searched depth-first from the roots.</summary>
    public static SceneObject? Find(string name) => World.Current.Lifecycle.FindByName(name);

    /// <summary>The first behaviour or component of a type among active loaded objects.</summary>
    public static T? FindFirst<T>() where T : class => World.Current.Lifecycle.FindFirst<T>();

    public override string ToString() => PathName;
}

/// <summary>An object's path from its root, written straight into a line of text.</summary>
public readonly struct ObjectPath(SceneObject obj) : ISpanFormattable
{
    public override string ToString() => obj.PathName;

    public string ToString(string? format, IFormatProvider? formatProvider) => obj.PathName;

    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        charsWritten = 0;
        if (obj.Parent is { } parent)
        {
            if (!parent.Path.TryFormat(destination, out int written, format, provider) || written >= destination.Length) return false;
            destination[written] = '/';
            charsWritten = written + 1;
        }
        if (!obj.Name.AsSpan().TryCopyTo(destination[charsWritten..])) return false;
        charsWritten += obj.Name.Length;
        return true;
    }
}

public static class SceneObjectExtensions
{
    /// <summary>True for a reference to an object that has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? c) => c is not null && c.SceneObject is not null && !c.SceneObject.IsDestroyed;
}
