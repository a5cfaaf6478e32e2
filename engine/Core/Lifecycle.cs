using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Numerics;

namespace Quillstorm.Engine;

/// <summary>Keeps the live objects and drives behaviours through their callbacks.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour?> _behaviours = new();
    // Room ahead: the first arrow closed or burst shown in a level must not grow them.
    private readonly List<SceneObject> _destroyQueue = new(32);
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new(32);
    private readonly List<Behaviour> _deferredActivation = new();
    // Behaviours switched on that have not had their before-first-frame yet, so frames need not scan them all.
    private readonly List<Behaviour> _starting = new();
    private long _nextSerial;
    private int _buildDepth;
    private int _holes;

    public Lifecycle(World world) => _world = world;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        // A new object starts with its hierarchy activity false, so this refresh is what first
        // makes a live root active.
        obj.RefreshHierarchyActivity();
    }

    public void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    // ---- building: set-up waits until the whole scene exists ----

    public void BeginBuilding() => _buildDepth++;

    public void EndBuilding()
    {
        // A set-up here may run a build of its own. That inner EndBuilding walks this same list
        // from the start and clears it, which ends this loop too; RefreshActivity sets its flags
        // before each callback, so none runs twice.
        if (--_buildDepth > 0) return;
        // Set-up may add more behaviours; those activate at once since building is over.
        for (int i = 0; i < _deferredActivation.Count; i++) RefreshActivity(_deferredActivation[i]);
        _deferredActivation.Clear();
    }

    /// <summary>
    /// Readies a scene just built for play without garbage: every behaviour's operations are bound and what it makes
    /// ready is made now, those of screens that open later included, the lists a screen's first opening fills have
    /// room for all of them, and the runtime's table of cast answers is grown to its full size.
    /// </summary>
    public void PrepareForPlay()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            if (_behaviours[i] is not { } b) continue;
            MethodCache.Prepare(b);
            b.RunMakeReady();
        }
        // Closed copies leave holes until the list is compacted: room for those as well.
        _behaviours.EnsureCapacity(count + 128);
        _starting.EnsureCapacity(count);
        _deferredActivation.EnsureCapacity(count);
        CastTable.Fill(_roots);
    }

    public void ComponentAdded(Component component)
    {
        component.Attached(_world);
        if (component is not Behaviour b) return;
        // A behaviour passed in again keeps its first serial and its single place in the list; a
        // copy arrives with Registered cleared and gets new ones.
        if (!b.Registered)
        {
            b.Registered = true;
            b.Serial = _nextSerial++;
            _behaviours.Add(b);
        }
        RefreshActivity(b);
    }

    public void ActivityChanged(SceneObject obj, bool active)
    {
        // Walked by index because callbacks may add components to this object, which would make a
        // foreach throw.
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                // Switching an object off ends its routines, even if it is switched on again in the same frame.
                if (!active) _world.Scheduler.StopRoutines(b);
                RefreshActivity(b);
            }
            else list[i].ActivityChanged(active);
        }
    }

    /// <summary>Brings a behaviour's set-up / enabled / disabled callbacks in line with its object's activity.</summary>
    public void RefreshActivity(Behaviour b)
    {
        var obj = b.SceneObject;
        // Skipping an unregistered behaviour loses nothing, since ComponentAdded refreshes it
        // right after registering it.
        if (obj is null || obj.IsTemplate || !b.Registered) return;
        if (_buildDepth > 0)
        {
            // Just the state at the end of the build counts: an object switched on and off again
            // while building causes no callbacks.
            if (!_deferredActivation.Contains(b)) _deferredActivation.Add(b);
            return;
        }
        bool objectActive = obj.ActiveInHierarchy && !obj.IsDestroyed;
        if (objectActive && !b.IsSetUp)
        {
            // Set before the callback, so a set-up that toggles activity and re-enters this method
            // does not start a second set-up.
            b.IsSetUp = true;
            b.RunSetUp();
            // Read again because set-up may have switched its own object off, in which case the
            // enabled callback must not follow.
            objectActive = obj.ActiveInHierarchy && !obj.IsDestroyed;
        }
        // Enabled matters from here on: a disabled behaviour on an active object has still been
        // set up.
        bool shouldRun = objectActive && b.Enabled;
        if (shouldRun && !b.WasActiveAndEnabled)
        {
            b.WasActiveAndEnabled = true;
            // AwaitingStart keeps a behaviour that goes off and on again before its first frame
            // from being queued twice.
            if (!b.HasStarted && !b.AwaitingStart)
            {
                b.AwaitingStart = true;
                _starting.Add(b);
            }
            b.RunOnEnabled();
        }
        else if (!shouldRun && b.WasActiveAndEnabled)
        {
            b.WasActiveAndEnabled = false;
            b.RunOnDisabled();
        }
    }

    // ---- frames ----

    public void RunBeforeFirstFrames()
    {
        // Fixed before any callback runs, so behaviours appended by the callbacks lie at or beyond
        // this index.
        int count = _starting.Count;
        if (count == 0) return;
        SortStartingByCreation(count);
        for (int i = 0; i < count; i++)
        {
            var b = _starting[i];
            if (b.HasStarted || !b.WasActiveAndEnabled) continue;
            b.HasStarted = true;
            b.RunBeforeFirstFrame();
        }
        // Those switched on during these callbacks wait for the next frame; those switched off drop out
        // and queue again when switched back on.
        int kept = 0;
        // Compacts in place. With count 2, both started and one appended meanwhile, entries 0 and
        // 1 are dropped, entry 2 moves to slot 0, kept is 1 and the last two slots are removed.
        for (int i = 0; i < _starting.Count; i++)
        {
            var b = _starting[i];
            if (i < count && (b.HasStarted || !b.WasActiveAndEnabled))
            {
                b.AwaitingStart = false;
                continue;
            }
            _starting[kept++] = b;
        }
        _starting.RemoveRange(kept, _starting.Count - kept);
    }

    /// <summary>Insertion sort: the queue is nearly always in creation order already.</summary>
    private void SortStartingByCreation(int count)
    {
        // Serials 3, 7, 5 become 3, 5, 7: the 7 shifts right and the 5 takes its slot. Entries
        // past count are left alone.
        for (int i = 1; i < count; i++)
        {
            var b = _starting[i];
            int j = i - 1;
            while (j >= 0 && _starting[j].Serial > b.Serial)
            {
                _starting[j + 1] = _starting[j];
                j--;
            }
            _starting[j + 1] = b;
        }
    }

    public void RunEveryFrame()
    {
        // TearDown blanks entries instead of removing them, so a behaviour destroyed outright by a
        // callback shifts no index here.
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b is null || !b.HasStarted || !b.WasActiveAndEnabled) continue;
            b.RunEveryFrame();
        }
    }

    // ---- copies ----

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' was destroyed and cannot be copied");
        SceneObject copy;
        if (original.IsTemplate && TakeRecycled(original) is { } recycled)
        {
            copy = recycled;
        }
        else
        {
            var objectMap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            copy = CloneTree(original, objectMap);
            foreach (var pair in objectMap)
                if (pair.Key is Component) RemapFields((Component)pair.Value, objectMap);
            if (original.IsTemplate) copy.CopiedFrom = original;
        }

        BeginBuilding();
        try
        {
            MarkLiveTree(copy);
            if (parent is not null) copy.SetParent(parent, keepWorldPlacement: false);
            else AddRoot(copy);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            RegisterTree(copy);
        }
        finally
        {
            EndBuilding();
        }
        return copy;
    }

    // ---- copies made again ----

    // Destroyed copies of templates whose every part rewinds, a few per template: the next copy of an arrow or a
    // burst is one of them put back as new, so a shot makes no garbage. Made ahead with the template's first copy.
    private const int KeptCopies = 4;
    private readonly Dictionary<SceneObject, KeptCopiesOf> _recycled = new(ReferenceEqualityComparer.Instance);

    public IEnumerable<SceneObject> CopiesPutAway
    {
        get
        {
            foreach (var kept in _recycled.Values)
                foreach (var copy in kept.Copies) yield return copy;
        }
    }

    private sealed class KeptCopiesOf(int most)
    {
        public readonly Stack<SceneObject> Copies = new(most);
        public readonly int Most = most;
    }

    /// <summary>
    /// Keeps room for copies of <paramref name="template"/> to be made again, and makes <paramref name="ahead"/> of
    /// them now, their operations bound and put away, so that neither those first copies nor keeping one later
    /// allocates. A template whose parts do not all rewind is left as it was.
    /// </summary>
    public void PrepareCopies(SceneObject template, int ahead)
    {
        if (!template.IsTemplate) return;
        if (!_recycled.TryGetValue(template, out var kept) || kept.Most < ahead)
        {
            var grown = new KeptCopiesOf(Math.Max(KeptCopies, ahead));
            if (kept is not null) foreach (var copy in kept.Copies) grown.Copies.Push(copy);
            _recycled[template] = kept = grown;
        }
        // Made all at once and then put away: a copy put away would be the next one taken.
        var made = new List<SceneObject>(ahead);
        for (int i = kept.Copies.Count; i < ahead; i++)
        {
            var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);
            copy.SetActive(false);
            BindCalls(copy);
            made.Add(copy);
        }
        foreach (var copy in made) DestroyNow(copy);
        if (kept.Copies.Count == 0) _recycled.Remove(template);
    }

    private static void BindCalls(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
            if (c is Behaviour b) MethodCache.Prepare(b);
        foreach (var child in obj.ChildList) BindCalls(child);
    }

    private SceneObject? TakeRecycled(SceneObject template)
    {
        if (!_recycled.TryGetValue(template, out var kept) || kept.Copies.Count == 0) return null;
        var copy = kept.Copies.Pop();
        RewindTree(copy, template, root: true);
        return copy;
    }

    private void KeepForRecycling(SceneObject destroyed)
    {
        if (destroyed.CopiedFrom is not { } template || !_recycled.TryGetValue(template, out var kept) || kept.Copies.Count >= kept.Most) return;
        if (template.IsDestroyed || !SameShape(destroyed, template)) return;
        kept.Copies.Push(destroyed);
    }

    /// <summary>The copy still has the template's children and parts, each of a kind that rewinds.</summary>
    private static bool SameShape(SceneObject copy, SceneObject template)
    {
        var parts = copy.ComponentList;
        var theirs = template.ComponentList;
        if (parts.Count != theirs.Count || copy.ChildList.Count != template.ChildList.Count) return false;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].GetType() != theirs[i].GetType() || !parts[i].Rewinds) return false;
        for (int i = 0; i < copy.ChildList.Count; i++)
            if (!SameShape(copy.ChildList[i], template.ChildList[i])) return false;
        return true;
    }

    private static void RewindTree(SceneObject copy, SceneObject template, bool root)
    {
        copy.RewindNode(template, root);
        var parts = copy.ComponentList;
        for (int i = 0; i < parts.Count; i++)
        {
            var c = parts[i];
            var from = template.ComponentList[i];
            // As a fresh copy, but its operations stay bound: they are bound to this same object.
            if (c is Behaviour b) { b.IsSetUp = false; b.HasStarted = false; b.WasActiveAndEnabled = false; b.Registered = false; b.AwaitingStart = false; }
            c.ResetForClone();
            c.SetEnabledSilently(from.Enabled);
            c.RewindFrom(from);
        }
        for (int i = 0; i < copy.ChildList.Count; i++) RewindTree(copy.ChildList[i], template.ChildList[i], root: false);
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var node = SceneObject.CloneNode(source, asTemplate: true);
        map[source] = node;
        map[source.Transform] = node.Transform;
        foreach (var c in source.ComponentList)
        {
            var cc = c.CloneShallow();
            // The shallow copy carries the original's run-time flags, which would suppress the
            // copy's own callbacks. NamedCalls is dropped because its delegates are bound to the
            // original.
            if (cc is Behaviour b) { b.IsSetUp = false; b.HasStarted = false; b.WasActiveAndEnabled = false; b.Registered = false; b.AwaitingStart = false; b.NamedCalls = null; }
            cc.ResetForClone();
            node.AttachClonedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.ChildList) node.AttachClonedChild(CloneTree(child, map));
        return node;
    }

    private static void MarkLiveTree(SceneObject obj)
    {
        obj.MarkLive();
        foreach (var child in obj.ChildList) MarkLiveTree(child);
    }

    private void RegisterTree(SceneObject obj)
    {
        // Parent before children, since a child's activity is worked out from its parent's.
        obj.RefreshHierarchyActivity();
        foreach (var c in obj.ComponentList)
        {
            c.AfterClone();
            ComponentAdded(c);
        }
        foreach (var child in obj.ChildList) RegisterTree(child);
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2075",
        Justification = "Every base walked here is a component type, whose fields Component's annotation keeps.")]
    private static FieldInfo[] CopyableFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Each type is asked for its declared fields because reflection on a subclass does not
            // return private fields of its bases. The walk stops at Component, whose object
            // reference AttachClonedComponent has already set.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) fields.Add(f);
            return FieldCache[type] = fields.ToArray();
        }
    }

    /// <summary>References into the copied tree point at the copy; lists and arrays are copied, never shared.</summary>
    private static void RemapFields(Component target, Dictionary<object, object> map)
    {
        foreach (var f in CopyableFields(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            var mapped = RemapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Component or Transform:
                // A reference to something outside the copied tree has no entry and keeps pointing
                // at the same object.
                return map.TryGetValue(value, out var m) ? m : value;
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
                return copy;
            }
            // Matches List<T> exactly; a class derived from it falls through to the default case.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = NewListLike(value, list.Count);
                bool references = !value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var e in list) copy.Add(references && e is not null ? RemapValue(e, map) : e);
                return copy;
            }
            case Delegate d:
            {
                Delegate? result = null;
                // Handlers are treated one by one, in order: one whose target was copied is
                // rebound to the copy, while static handlers, closures and outside targets stay as
                // they are.
                foreach (var part in d.GetInvocationList())
                {
                    var remapped = part.Target is not null && map.TryGetValue(part.Target, out var t)
                        ? Delegate.CreateDelegate(part.GetType(), t, part.Method)
                        : part;
                    result = Delegate.Combine(result, remapped);
                }
                return result!;
            }
            // Strings, dictionaries and arrays of higher rank, among others, are returned as they
            // are, so the copy shares them with the original.
            default:
                return value;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072",
        Justification = "List<T> keeps its capacity constructor: the framework itself calls it for every element type.")]
    private static IList NewListLike(object list, int capacity) => (IList)Activator.CreateInstance(list.GetType(), capacity)!;

    // ---- destruction ----

    public void Destroy(SceneObject obj, float delay)
    {
        if (delay > 0f)
        {
            // Due is absolute game time: at 10 s a delay of 2.5 gives 12.5, and a clock scaled to
            // 0 never reaches it. PendingDestroy stays unset, so an immediate destroy can still
            // overtake it.
            _delayedDestroys.Add((obj, _world.Clock.Now + delay));
            return;
        }
        if (obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    public void FlushDestroyed()
    {
        double now = _world.Clock.Now;
        // Backwards, so that RemoveAt does not make the loop skip an entry.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (due > now) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(target, 0f);
        }
        // Destroyed callbacks may destroy more; keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        // Compacts when holes pass both limits: 200 entries need 65 holes, 400 need 101. RemoveAll
        // keeps the order of the rest.
        if (_holes > 64 && _holes > _behaviours.Count / 4)
        {
            _behaviours.RemoveAll(static b => b is null);
            _holes = 0;
        }
    }

    /// <summary>Takes an object and its children out of the scene at once, with their callbacks.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        TearDown(obj);
        if (obj.Parent is not null) obj.Parent.ChildList.Remove(obj);
        else _roots.Remove(obj);
        KeepForRecycling(obj);
    }

    private void TearDown(SceneObject obj)
    {
        for (int i = 0; i < obj.ChildList.Count; i++) TearDown(obj.ChildList[i]);
        // Set before the callbacks, so a refresh they trigger on this object sees it as inactive
        // and cannot enable it again.
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList)
        {
            if (c is Behaviour b)
            {
                // A behaviour that was never set up gets neither callback.
                if (b.WasActiveAndEnabled) { b.WasActiveAndEnabled = false; b.RunOnDisabled(); }
                if (b.IsSetUp) b.RunOnDestroyed();
                _world.Scheduler.Forget(b);
                int index = _behaviours.IndexOf(b);
                if (index >= 0) { _behaviours[index] = null; _holes++; }
            }
            c.Detached(_world);
        }
        _world.Tweens.Forget(obj);
    }

    /// <summary>Destroys every root that does not survive scene loads, at once.</summary>
    public void ClearScene()
    {
        // Collected first because DestroyNow removes from the root list, which must not change
        // while it is being enumerated.
        var doomed = new List<SceneObject>();
        foreach (var r in _roots) if (!r.SurvivesSceneLoads) doomed.Add(r);
        foreach (var r in doomed) DestroyNow(r);
        _delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
    }

    // ---- lookups ----

    public SceneObject? FindByName(string name)
    {
        foreach (var r in _roots)
        {
            var found = FindIn(r, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        // An inactive object hides its whole subtree from the search.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.ChildList)
        {
            var found = FindIn(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var found = r.GetComponentInChildren<T>();
            // T may be an interface, so the cast goes through object; it holds because matches
            // come from component lists.
            if (found is not null && !((Component)(object)found).SceneObject.IsDestroyed) return found;
        }
        return null;
    }
}
