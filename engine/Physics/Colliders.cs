using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>A collision shape on a transform. Triggers report entries; solid colliders only stop rays.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    internal int PhysicsIndex = -1;
    internal Vector3 LastCenterWorld;
    internal bool HasLastPosition;

    internal override void Attached(World world) => world.Physics.Register(this);
    internal override void Detached(World world) => world.Physics.Unregister(this);
    internal override void ResetForClone() { PhysicsIndex = -1; HasLastPosition = false; }
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public enum CapsuleAxis { X, Y, Z }

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>Total height including the caps.</summary>
    public float Height { get; set; } = 2f;
    public CapsuleAxis Direction { get; set; } = CapsuleAxis.Y;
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

    internal override void Attached(World world) => world.Physics.RegisterHinge(this);
    internal override void Detached(World world) => world.Physics.UnregisterHinge(this);
}
