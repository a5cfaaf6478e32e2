using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>Ray casts and trigger contacts over the live colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal PhysicsWorld(World world) => _world = world;

    public int ColliderCount => 0;

    internal void Register(Collider c) { }
    internal void Unregister(Collider c) { }
    internal void RegisterHinge(HingeBody2D h) { }
    internal void UnregisterHinge(HingeBody2D h) { }

    /// <summary>Swings hinge bodies, then reports trigger entries along each collider's motion since the last step.</summary>
    internal void Step(float deltaTime) { }

    /// <summary>The nearest active collider hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true) =>
        throw new NotImplementedException();
}
