/*
 * Holds an object's local position, rotation and scale, and derives its world matrix and rotation
 * from them on demand. Setters write a local value and mark this transform and its descendants
 * dirty; world setters first convert the value into the parent's space. Nothing is recomputed
 * until a world value is read, when Refresh pulls the parent's values up the chain and caches the
 * result. A clean transform therefore has clean ancestors.
 */
using System.Numerics;

namespace Quillstorm.Engine;

public enum Space { World, Local }

/// <summary>Placement of a scene object relative to its parent. World values are cached until a change up the chain.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    /// <summary>
    /// Moves only when a clean transform turns dirty, on reparenting and on a local copy. Two
    /// writes with no world read between them count once, so a cache keyed on it must also read a
    /// world value to notice the next change.
    /// </summary>
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Changes whenever the world placement may have changed (here or up the chain), so others can cache what they derive from it.</summary>
    internal int Version => _version;
    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var parent = Parent;
            // World rotation is parent * local, so the local part is the parent's inverse times
            // the wanted value.
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies axis by axis without regard to rotation: (2,1,1) under a parent of
            // (3,3,3) gives (6,3,3).
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // A zero scale on an axis here or above leaves no inverse. The zero returned also becomes
        // the local position when a child's Position is set.
        if (!Matrix4x4.Invert(LocalToWorld, out var inv)) return Vector3.Zero;
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Translate(Vector3 offset, Space space = Space.Local)
    {
        // A local offset is turned but not scaled: (0,0,1) on an object of scale 2 still moves one
        // world unit along Forward.
        Position += space == Space.World ? offset : TransformDirection(offset);
    }

    /// <summary>Rotates by Euler degrees about the object's own axes (Local) or the world's (World).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Local)
    {
        var q = Angles.FromEuler(eulerDegrees);
        // The right-hand factor applies first, so q on the right turns about the object's own axes
        // and q on the left about the world's.
        if (space == Space.Local) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    private void MarkDirty()
    {
        // Descendants of a dirty transform are already dirty, so the walk can stop here.
        if (_dirty) return;
        _dirty = true;
        _version++;
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void MarkDirtyFromReparent()
    {
        // Clears the flag so that MarkDirty cannot return early; the version then moves even if
        // the transform was already dirty.
        _dirty = false;
        MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        var parent = Parent;
        if (parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Matrices here take row vectors, so the local one comes first; quaternions compose
            // the other way round, parent first.
            _world = local * parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _dirty = true;
        _version++;
    }
}
