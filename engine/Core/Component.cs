using System.Diagnostics.CodeAnalysis;

namespace Quillstorm.Engine;

/// <summary>A part attached to a scene object: a behaviour, collider, renderer, label...</summary>
// Copies of objects remap the fields that point into the copied tree: keep the fields whatever the publish trims.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Turning a component off keeps it attached; what "off" means is the component's own.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    internal virtual void OnEnabledChanged() { }

    /// <summary>The component joined a live object: engine systems register it here.</summary>
    internal virtual void Attached(World world) { }

    /// <summary>Its object was destroyed.</summary>
    internal virtual void Detached(World world) { }

    /// <summary>Its object became active or inactive in the hierarchy (behaviours are told through their callbacks).</summary>
    internal virtual void ActivityChanged(bool active) { }

    /// <summary>Clears per-instance engine state on a fresh copy.</summary>
    internal virtual void ResetForClone() { }

    /// <summary>Called on the copy after a template or object was cloned.</summary>
    protected internal virtual void AfterClone() { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>
    /// Whether <see cref="RewindFrom"/> puts every field of this kind of part back as a copy of the template would
    /// have it: a destroyed copy made of such parts only is kept and made the next copy of its template, which then
    /// allocates nothing.
    /// </summary>
    protected internal virtual bool Rewinds => false;

    /// <summary>Takes the template's values, as a fresh copy of it would have them (engine state is reset apart).</summary>
    protected internal virtual void RewindFrom(Component template) { }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
