using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>Ray casts and trigger contacts over the live colliders.</summary>
public sealed class PhysicsWorld
{
    // Keeps a pendulum steady through a long frame.
    private const float MaxHingeStep = 1f / 120f;
    /// <summary>
    /// Caps the work of one long frame: past 64/120 s, about 0.53 s, the substeps grow longer
    /// instead of more numerous.
    /// </summary>
    private const int MaxHingeSubsteps = 64;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<HingeBody2D> _hinges = new();
    // Every registered collider by the low x edge of its swept bounds, kept between steps: nearly sorted already.
    private Collider[] _byX = new Collider[64];
    private float[] _byXKeys = new float[64];
    private int _byXCount;
    /// <summary>
    /// Only ever counts up, so a remembered pair key cannot match a collider registered later.
    /// </summary>
    private int _nextIndex;

    // Per-step working state, kept between steps so a steady scene allocates nothing.
    private Collider[] _live = new Collider[64];
    private Vector3[] _moves = new Vector3[64];
    private Vector3[] _sweptMin = new Vector3[64];
    private Vector3[] _sweptMax = new Vector3[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    // Room for a busy moment's contacts (an arrow into a crowd of balloons), so the first of them grows nothing.
    private readonly List<(Collider First, Collider Second)> _entries = new(32);
    // The default comparer is made the first time one is asked for, by the first contact found again the next step:
    // naming it here makes it with the world.
    private HashSet<long> _touching = new(128, EqualityComparer<long>.Default);
    private HashSet<long> _touchedBefore = new(128, EqualityComparer<long>.Default);

    internal PhysicsWorld(World world) => _world = world;

    public int ColliderCount => _colliders.Count;

    internal void Register(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        c.PhysicsIndex = _nextIndex++;
        c.HasLastPosition = false;
        c.StepSlot = -1;
        _colliders.Add(c);
        if (_byXCount == _byX.Length) Array.Resize(ref _byX, _byX.Length * 2);
        // Appended out of order on purpose; the next SortByX moves it into place once Gather has
        // set its sort key.
        _byX[_byXCount++] = c;
    }

    internal void Unregister(Collider c)
    {
        if (c.PhysicsIndex < 0) return;
        _colliders.Remove(c);
        c.HasLastPosition = false;
        c.StepSlot = -1;
        int at = Array.IndexOf(_byX, c, 0, _byXCount);
        if (at < 0) return;
        // Closes the gap without disturbing the order, which keeps the next insertion sort cheap.
        Array.Copy(_byX, at + 1, _byX, at, _byXCount - at - 1);
        _byX[--_byXCount] = null!;
    }

    internal void RegisterHinge(HingeBody2D h)
    {
        if (h.Registered) return;
        h.Registered = true;
        _hinges.Add(h);
    }

    internal void UnregisterHinge(HingeBody2D h)
    {
        if (!h.Registered) return;
        h.Registered = false;
        _hinges.Remove(h);
    }

    /// <summary>Swings hinge bodies, then reports trigger entries along each collider's motion since the last step.</summary>
    internal void Step(float deltaTime)
    {
        // A positive time gives Swing at least one substep, so it never divides by zero. Contacts
        // are still gathered when time stands still.
        if (deltaTime > 0f)
            for (int i = 0; i < _hinges.Count; i++) Swing(_hinges[i], deltaTime);
        Gather();
        FindContacts();
        Report();
    }

    // ---------------- hinges ----------------

    private static void Swing(HingeBody2D h, float dt)
    {
        if (!h.Enabled || !h.Simulated || !h.SceneObject.ActiveInHierarchy || h.SceneObject.IsDestroyed) return;
        var t = h.Transform;
        // A frame of 0.02 s is 2.4 times the longest step, so it is split into 3 equal steps.
        int steps = Math.Min(MaxHingeSubsteps, (int)MathF.Ceiling(dt / MaxHingeStep));
        float step = dt / steps;
        float pull = h.ArmLength > 1e-6f ? h.Gravity / h.ArmLength : 0f;
        float damping = Math.Clamp(h.AngularDamping, 0f, 1f);
        // Damping is the share of speed lost per second, so the result does not depend on the
        // substep count: 0.2 leaves 0.8 of the speed after one second.
        float keep = damping >= 1f ? 0f : MathF.Pow(1f - damping, step);
        float start = Signed(t.LocalEulerAngles.Z) * Angles.Deg2Rad;
        float angle = start;
        float velocity = h.AngularVelocity;
        for (int i = 0; i < steps; i++)
        {
            // Velocity is in degrees per second and the angle in radians, hence the conversions.
            // The angle must advance with the velocity just updated; using the old one would feed
            // energy into the swing.
            velocity += -pull * MathF.Sin(angle) * Angles.Rad2Deg * step;
            velocity *= keep;
            angle += velocity * Angles.Deg2Rad * step;
        }
        h.AngularVelocity = velocity;
        // Euler angles apply z first, so turning about the local z axis changes only the z angle.
        if (angle != start) t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - start);
    }

    /// <summary>
    /// Maps 350 to -10 while 180 stays 180, so a hinge near rest works with a small angle on either
    /// side of zero.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    // ---------------- contacts ----------------

    /// <summary>Places every taking-part collider and its path since the last step.</summary>
    private void Gather()
    {
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Cleared before the checks, so a collider skipped below cannot keep a slot from the
            // last step.
            c.StepSlot = -1;
            if (!c.IsActiveAndEnabled)
            {
                // It rejoins from wherever it is then, not along a path it never took part on.
                c.HasLastPosition = false;
                continue;
            }
            ref readonly var shape = ref c.WorldShape();
            if (!shape.IsFinite)
            {
                // Logged once per collider, since this test runs again on every step.
                if (!c.ReportedBadPlacement)
                {
                    c.ReportedBadPlacement = true;
                    _world.Log.Error($"collider on '{c.SceneObject.PathName}' has a non-finite position or size; it is left out of contacts");
                }
                c.HasLastPosition = false;
                continue;
            }
            if (n == _live.Length) Grow();
            // The first step after joining has no path, so only a plain overlap can count then.
            var move = c.HasLastPosition ? shape.Center - c.LastCenterWorld : Vector3.Zero;
            c.LastCenterWorld = shape.Center;
            c.HasLastPosition = true;
            _live[n] = c;
            _moves[n] = move;
            // Covers the current box and the same box carried back by the move: a low edge now at
            // 5 after moving +3 gives a swept low edge of 2.
            _sweptMin[n] = Vector3.Min(shape.Min, shape.Min - move);
            _sweptMax[n] = Vector3.Max(shape.Max, shape.Max - move);
            c.SortKey = _sweptMin[n].X;
            c.StepSlot = n;
            n++;
        }
    }

    /// <summary>
    /// All six arrays share one length, because Gather checks only _live before writing and
    /// FindContacts fills _order and _keys with no check.
    /// </summary>
    private void Grow()
    {
        int size = _live.Length * 2;
        Array.Resize(ref _live, size);
        Array.Resize(ref _moves, size);
        Array.Resize(ref _sweptMin, size);
        Array.Resize(ref _sweptMax, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }

    /// <summary>Sweep and prune along x over the swept bounds, then exact tests on the pairs left.</summary>
    private void FindContacts()
    {
        (_touchedBefore, _touching) = (_touching, _touchedBefore);
        _touching.Clear();
        _entries.Clear();
        SortByX();
        int n = 0;
        for (int i = 0; i < _byXCount; i++)
        {
            var c = _byX[i];
            // Skipped colliders stay in the sorted list with an old key; dropping them here leaves
            // the rest in ascending order.
            if (c.StepSlot < 0) continue;
            _order[n] = c.StepSlot;
            _keys[n] = c.SortKey;
            n++;
        }
        for (int i = 0; i < n; i++)
        {
            int a = _order[i];
            float maxX = _sweptMax[a].X;
            // Keys ascend, so the first one beyond this collider's high x edge ends the search.
            // Boxes that just meet still reach the exact test.
            for (int j = i + 1; j < n && _keys[j] <= maxX; j++)
            {
                int b = _order[j];
                if (_sweptMin[a].Y > _sweptMax[b].Y || _sweptMin[b].Y > _sweptMax[a].Y) continue;
                if (_sweptMin[a].Z > _sweptMax[b].Z || _sweptMin[b].Z > _sweptMax[a].Z) continue;
                var ca = _live[a];
                var cb = _live[b];
                if (!ca.IsTrigger && !cb.IsTrigger) continue;
                if (ca.SceneObject == cb.SceneObject) continue;
                if (!Touching(a, b)) continue;
                if (ca.PhysicsIndex > cb.PhysicsIndex) (ca, cb) = (cb, ca);
                // The lower index goes in the high half, so a pair has one key whichever collider
                // the sweep meets first: 3 and 7 give 3 × 2^32 + 7.
                long key = ((long)ca.PhysicsIndex << 32) | (uint)cb.PhysicsIndex;
                _touching.Add(key);
                if (!_touchedBefore.Contains(key)) _entries.Add((ca, cb));
            }
        }
        // Drops the references so that the working array does not keep removed colliders alive.
        for (int i = 0; i < n; i++) _live[i] = null!;
    }

    /// <summary>Insertion sort, which is linear on last step's nearly sorted order; a shuffled scene falls back to a full sort.</summary>
    private void SortByX()
    {
        // Counts shifts, not colliders: 100 colliders allow about 864 before the full sort takes
        // over.
        int budget = 8 * _byXCount + 64;
        for (int i = 1; i < _byXCount; i++)
        {
            var c = _byX[i];
            float key = c.SortKey;
            int j = i - 1;
            while (j >= 0 && _byX[j].SortKey > key)
            {
                _byX[j + 1] = _byX[j];
                j--;
                if (--budget > 0) continue;
                // The collider in hand must fill the open gap first, or the full sort would see
                // one neighbour twice and lose this one.
                _byX[j + 1] = c;
                SortAll();
                return;
            }
            _byX[j + 1] = c;
        }
    }

    private void SortAll()
    {
        if (_byXKeys.Length < _byX.Length) _byXKeys = new float[_byX.Length];
        for (int i = 0; i < _byXCount; i++) _byXKeys[i] = _byX[i].SortKey;
        Array.Sort(_byXKeys, _byX, 0, _byXCount);
    }

    private bool Touching(int a, int b)
    {
        ref readonly var sa = ref _live[a].WorldShape();
        ref readonly var sb = ref _live[b].WorldShape();
        if (Geometry.Overlap(in sa, in sb)) return true;
        // Motion of a as seen from b, so two colliders moving together have none and only the
        // overlap test decides.
        var relative = _moves[a] - _moves[b];
        return relative.LengthSquared() > 1e-12f && Geometry.Swept(in sa, in sb, relative);
    }

    /// <summary>
    /// One contact tells both sides, even when the first side's callback switches its own collider off;
    /// a collider switched off by an earlier contact of this step takes part in no later one.
    /// </summary>
    private void Report()
    {
        int count = _entries.Count;
        // Callbacks run inside this loop, so the list's current length is checked again on each
        // turn.
        for (int i = 0; i < count && i < _entries.Count; i++)
        {
            var (first, second) = _entries[i];
            if (!first.IsActiveAndEnabled || !second.IsActiveAndEnabled) continue;
            Notify(first.SceneObject, second);
            Notify(second.SceneObject, first);
        }
        _entries.Clear();
    }

    private static void Notify(SceneObject obj, Collider other)
    {
        var components = obj.ComponentList;
        int count = components.Count;
        // Components added by a callback are not told of this contact, and the second bound covers
        // a list that has become shorter.
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
            if (components[i] is Behaviour b && b.IsActiveAndEnabled) b.RunTriggerEntered(other);
        }
    }

    // ---------------- rays ----------------

    /// <summary>The nearest active collider hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        // An infinite maxDistance is allowed and means no limit; only NaN is refused.
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance))
        {
            _world.Log.Error($"ray cast from {origin} along {direction} up to {maxDistance} has a non-finite value; nothing is hit");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-12f)
        {
            _world.Log.Error($"ray cast from {origin} has no direction; nothing is hit");
            return false;
        }
        if (maxDistance < 0f) return false;
        // Unit length makes t a world distance: a direction of (0, 0, 5) with a limit of 2 reaches
        // 2 units, not 10.
        var dir = direction / length;
        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled || (!includeTriggers && c.IsTrigger)) continue;
            ref readonly var shape = ref c.WorldShape();
            if (!shape.IsFinite) continue;
            // On equal distances the collider registered earlier wins, because a later one must be
            // strictly nearer.
            if (!Geometry.Ray(in shape, origin, dir, out float t) || t > maxDistance || t >= bestDistance) continue;
            best = c;
            bestDistance = t;
        }
        if (best is null) return false;
        hit = new RaycastHit(best, origin + dir * bestDistance, bestDistance);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
