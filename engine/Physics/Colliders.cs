using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>A collision shape on a transform. Triggers report entries; solid colliders only stop rays.</summary>
public abstract class Collider : Component
{
    private Shape _worldShape;
    private int _shapeVersion;
    private bool _shapeValid;
    private Vector3 _center;

    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; _shapeValid = false; }
    }

    /// <summary>Registration serial: orders ray-cast ties and names contact pairs; -1 while unregistered.</summary>
    internal int PhysicsIndex = -1;
    internal Vector3 LastCenterWorld;
    internal bool HasLastPosition;
    internal bool ReportedBadPlacement;
    /// <summary>Slot in the current step's working arrays; -1 when it takes no part.</summary>
    internal int StepSlot = -1;
    internal float SortKey;

    internal override void Attached(World world) => world.Physics.Register(this);
    internal override void Detached(World world) => world.Physics.Unregister(this);
    internal override void ResetForClone() { PhysicsIndex = -1; HasLastPosition = false; ReportedBadPlacement = false; StepSlot = -1; _shapeValid = false; }

    protected internal override void RewindFrom(Component template)
    {
        var from = (Collider)template;
        IsTrigger = from.IsTrigger;
        Center = from.Center;
    }

    /// <summary>The shape where the transform puts it now, rebuilt only after the placement or the shape's own size changed.</summary>
    internal ref readonly Shape WorldShape()
    {
        var t = Transform;
        if (!_shapeValid || _shapeVersion != t.Version)
        {
            BuildShape(out _worldShape);
            // Read after building: building brings the transform up to date, which never moves its version.
            _shapeVersion = t.Version;
            _shapeValid = true;
        }
        return ref _worldShape;
    }

    /// <summary>A size or axis of the shape changed.</summary>
    private protected void ShapeChanged() => _shapeValid = false;

    private protected abstract void BuildShape(out Shape shape);

    private protected static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    protected internal override bool Rewinds => true;

    protected internal override void RewindFrom(Component template)
    {
        base.RewindFrom(template);
        Size = ((BoxCollider)template).Size;
    }

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override void BuildShape(out Shape shape)
    {
        var t = Transform;
        var q = t.Rotation;
        shape = default;
        shape.Kind = ShapeKind.Box;
        shape.Center = t.TransformPoint(Center);
        shape.U0 = Vector3.Transform(Vector3.UnitX, q);
        shape.U1 = Vector3.Transform(Vector3.UnitY, q);
        shape.U2 = Vector3.Transform(Vector3.UnitZ, q);
        shape.Half = Vector3.Abs(Size * AbsScale(t)) * 0.5f;
        var extent = Vector3.Abs(shape.U0) * shape.Half.X + Vector3.Abs(shape.U1) * shape.Half.Y + Vector3.Abs(shape.U2) * shape.Half.Z;
        shape.Min = shape.Center - extent;
        shape.Max = shape.Center + extent;
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private protected override void BuildShape(out Shape shape)
    {
        var t = Transform;
        var s = AbsScale(t);
        shape = default;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = t.TransformPoint(Center);
        shape.Radius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape.Min = shape.Center - new Vector3(shape.Radius);
        shape.Max = shape.Center + new Vector3(shape.Radius);
    }
}

public enum CapsuleAxis { X, Y, Z }

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Total height including the caps.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    private protected override void BuildShape(out Shape shape)
    {
        var t = Transform;
        var s = AbsScale(t);
        var (axis, along, across) = Direction switch
        {
            CapsuleAxis.X => (Vector3.UnitX, s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (Vector3.UnitZ, s.Z, MathF.Max(s.X, s.Y)),
            _ => (Vector3.UnitY, s.Y, MathF.Max(s.X, s.Z)),
        };
        shape = default;
        shape.Kind = ShapeKind.Capsule;
        shape.Center = t.TransformPoint(Center);
        shape.Radius = MathF.Abs(Radius) * across;
        // A capsule shorter than its diameter is a sphere.
        float halfSegment = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - shape.Radius);
        shape.Axis = Vector3.Transform(axis, t.Rotation) * halfSegment;
        var extent = Vector3.Abs(shape.Axis) + new Vector3(shape.Radius);
        shape.Min = shape.Center - extent;
        shape.Max = shape.Center + extent;
    }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// A body swinging in the x-y plane about a hinge at its object's position (a hanging target on a rope).
/// Angular velocity in degrees per second; gravity pulls the object's centre of mass, <see cref="ArmLength"/> below the hinge.
/// </summary>
public sealed class HingeBody2D : Component
{
    public float AngularVelocity { get; set; }
    public float ArmLength { get; set; } = 1f;
    public float Gravity { get; set; } = 9.81f;
    /// <summary>Fraction of angular velocity lost per second.</summary>
    public float AngularDamping { get; set; } = 0.05f;
    public bool Simulated { get; set; } = true;

    internal bool Registered;

    internal override void Attached(World world) => world.Physics.RegisterHinge(this);
    internal override void Detached(World world) => world.Physics.UnregisterHinge(this);
    internal override void ResetForClone() => Registered = false;
}
