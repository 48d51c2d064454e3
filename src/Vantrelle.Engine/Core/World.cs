/*
 * Holds the loaded scenes and takes behaviours through their life. A new behaviour wakes at once,
 * or when the outermost build ends; Wake leads to EnableBehaviour, which queues Start, and
 * RunStarts then enters it in the Updates and LateUpdates run lists. Flags on the behaviour
 * (_awoken, _live, _started, _dying, _destroyed) record how far it has come and are checked again
 * around callbacks, which may change the hierarchy. Destruction is queued and carried out by
 * RunDestruction. BeginBuild and EndBuild must be paired, and the shared static lists have no
 * locks.
 */
namespace Vantrelle.Engine.Core;

/// <summary>A loaded scene's objects.</summary>
internal sealed class SceneData
{
    public SceneData(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public readonly string name;
    public readonly int buildIndex;
    /// <summary>
    /// Holds only objects without a parent. Reparent, MoveToSurvivors and destruction keep it in
    /// step with each root's _scene.
    /// </summary>
    public readonly List<GameObject> roots = new();
    public bool isLoaded = true;
}

/// <summary>
/// The live objects and the lifecycle bookkeeping: waking, enabling, starting, the update lists and destruction.
/// Reset by every host when it starts.
/// </summary>
internal static class World
{
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private sealed class BuildContext
    {
        public bool prototype;
        /// <summary>
        /// Behaviours added or activated while this build is innermost. Must be empty when the
        /// context goes back to the pool.
        /// </summary>
        public readonly List<Behaviour> pendingWake = new();
    }

    /// <summary>
    /// Used as a stack: the last entry is the innermost open build.
    /// </summary>
    private static readonly List<BuildContext> Builds = new();
    private static readonly Stack<BuildContext> BuildPool = new();
    /// <summary>
    /// Counts open prototype builds at any depth, so an ordinary build nested in a prototype still
    /// counts as building one.
    /// </summary>
    private static int _prototypeDepth;
    private static readonly List<Behaviour> PendingStart = new();
    private static readonly List<Behaviour> StartBatch = new();
    internal static readonly RunList Updates = new(false);
    internal static readonly RunList LateUpdates = new(true);
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<EngineObject> DestroyBatch = new();
    /// <summary>
    /// Due times are on the Time.timeAsDouble clock. An object may appear here more than once.
    /// </summary>
    private static readonly List<(EngineObject obj, double due)> DelayedDestroys = new();
    private static readonly List<GameObject> TreeScratch = new();

    public static SceneData activeScene = new("", -1);
    public static SceneData survivors = new(SurvivorSceneName, -1);

    public static bool IsBuilding => Builds.Count > 0;
    public static bool IsBuildingPrototype => _prototypeDepth > 0;

    public static void Reset()
    {
        // Only drops references: no OnDisable or OnDestroy runs for objects left from before.
        Builds.Clear();
        _prototypeDepth = 0;
        PendingStart.Clear();
        StartBatch.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        DestroyQueue.Clear();
        DestroyBatch.Clear();
        DelayedDestroys.Clear();
        activeScene = new SceneData("", -1);
        survivors = new SceneData(SurvivorSceneName, -1);
    }

    /// <summary>
    /// A null scene is what marks a prototype; IsPrototypeTree tests for it at the root.
    /// </summary>
    public static SceneData? SceneForNewObject() => _prototypeDepth > 0 ? null : activeScene;

    // ---------------------------------------------------------------- builds

    /// <summary>Starts a build: behaviours added until the matching EndBuild wake when the outermost build ends.</summary>
    public static void BeginBuild(bool prototype)
    {
        var ctx = BuildPool.Count > 0 ? BuildPool.Pop() : new BuildContext();
        ctx.prototype = prototype;
        Builds.Add(ctx);
        if (prototype) _prototypeDepth++;
    }

    public static void EndBuild()
    {
        var ctx = Builds[^1];
        // Removed before anything wakes, so once the outermost build closes, IsBuilding is false
        // inside Awake and behaviours added there wake at once.
        Builds.RemoveAt(Builds.Count - 1);
        if (ctx.prototype) _prototypeDepth--;
        if (ctx.prototype)
        {
            // A prototype is never woken: it only describes what Instantiate makes.
        }
        else if (Builds.Count > 0)
        {
            // An inner build hands its behaviours outwards, so they are sorted together with the
            // outer ones. If the outer build is a prototype, they are dropped with it.
            Builds[^1].pendingWake.AddRange(ctx.pendingWake);
        }
        else if (ctx.pendingWake.Count > 0)
        {
            var batch = new List<Behaviour>(ctx.pendingWake);
            ctx.pendingWake.Clear();
            SortByOrder(batch);
            foreach (var b in batch)
            {
                // An earlier Awake in the batch may have woken, destroyed or deactivated this one.
                // A behaviour skipped as inactive is woken later by RefreshActivation.
                if (!b._destroyed && !b._dying && !b._awoken && b._gameObject._activeInHierarchy) Wake(b);
            }
        }
        ctx.pendingWake.Clear();
        BuildPool.Push(ctx);
    }

    public static void OnBehaviourAdded(Behaviour b)
    {
        // Nothing is recorded for an inactive object: RefreshActivation finds its unwoken
        // behaviours when it becomes active.
        if (!b._gameObject._activeInHierarchy) return;
        if (IsBuilding) Builds[^1].pendingWake.Add(b);
        else Wake(b);
    }

    public static bool IsPrototypeTree(GameObject go) => go._transform.root.gameObject._scene == null;

    // ---------------------------------------------------------------- lifecycle

    public static void Wake(Behaviour b)
    {
        if (b._awoken) return;
        // Set before the callback, so Awake runs at most once even if it throws or leads back
        // here.
        b._awoken = true;
        try { b.CallAwake(); }
        catch (Exception e) { Debug.LogException(e); }
        // Awake may have disabled, destroyed or already enabled the behaviour, so the state is
        // read afresh. An exception in Awake is logged and does not prevent enabling.
        if (b._enabled && !b._destroyed && !b._dying && b._gameObject._activeInHierarchy && !b._live) EnableBehaviour(b);
    }

    public static void EnableBehaviour(Behaviour b)
    {
        if (b._live) return;
        b._live = true;
        try { b.CallOnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
        // OnEnable may have switched the behaviour off again; going on would queue or list one
        // that is not live.
        if (!b._live) return;
        // Before its first Start a behaviour only joins the queue, so it gets no updates; when
        // re-enabled later it goes straight into the run lists.
        if (!b._started) QueueStart(b);
        else AddToRunLists(b);
    }

    public static void DisableBehaviour(Behaviour b, bool deactivating)
    {
        if (!b._live) return;
        b._live = false;
        RemoveFromRunLists(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
        // Disabling with deactivating false leaves routines running; deactivation and destruction
        // stop them.
        if (deactivating && b._routineCount > 0) Scheduler.StopAll(b);
    }

    private static void QueueStart(Behaviour b)
    {
        // Disabling does not take a behaviour out of the queue, so this flag stops a quick off and
        // on from queuing it twice.
        if (b._startQueued) return;
        b._startQueued = true;
        PendingStart.Add(b);
    }

    private static void AddToRunLists(Behaviour b)
    {
        if (b._typeInfo.hasUpdate) Updates.Add(b);
        if (b._typeInfo.hasLateUpdate) LateUpdates.Add(b);
    }

    private static void RemoveFromRunLists(Behaviour b)
    {
        Updates.Remove(b);
        LateUpdates.Remove(b);
    }

    public static void SortByOrder(List<Behaviour> list)
    {
        if (list.Count < 2) return;
        // List.Sort is not stable, so _sequence settles equal orders and keeps the result
        // repeatable.
        list.Sort(static (a, b) => a._order != b._order ? a._order.CompareTo(b._order) : a._sequence.CompareTo(b._sequence));
    }

    /// <summary>Calls Start for everything queued, including behaviours created by those Start calls.</summary>
    public static void RunStarts()
    {
        while (PendingStart.Count > 0)
        {
            // Moving the queue to a second list lets Start calls add to PendingStart while the
            // batch is walked; the outer loop then picks those up in the same call.
            StartBatch.AddRange(PendingStart);
            PendingStart.Clear();
            SortByOrder(StartBatch);
            for (int i = 0; i < StartBatch.Count; i++)
            {
                var b = StartBatch[i];
                // Cleared even when the behaviour is skipped below, so one that is disabled now
                // can be queued again on its next enable.
                b._startQueued = false;
                if (b._destroyed || b._dying || !b._live || b._started) continue;
                // Set before the call, so a Start that throws is not tried again and the behaviour
                // still gets its updates.
                b._started = true;
                try { b.CallStart(); }
                catch (Exception e) { Debug.LogException(e); }
                if (b._live && !b._destroyed) AddToRunLists(b);
            }
            StartBatch.Clear();
        }
    }

    public static void RunUpdates() => Updates.Run();
    public static void RunLateUpdates() => LateUpdates.Run();

    // ---------------------------------------------------------------- activation and hierarchy

    public static void RefreshActivation(GameObject go)
    {
        // A root counts as having an active parent, so its own switch decides alone.
        bool parentActive = go._transform._parent == null || go._transform._parent._gameObject._activeInHierarchy;
        bool now = go._activeSelf && parentActive;
        if (now == go._activeInHierarchy) return;
        // Objects are switched on and off all through play: the walk's lists are kept, one pair per nesting
        // level, since an enable or disable callback may switch other objects in turn.
        var scratch = activationScratch ??= new List<(List<GameObject>, List<Behaviour>)>();
        if (activationDepth == scratch.Count) scratch.Add((new List<GameObject>(), new List<Behaviour>()));
        // Each nested call takes the next pair, so a callback that switches another object does
        // not overwrite the lists being walked here.
        var (tree, behaviours) = scratch[activationDepth++];
        try
        {
            CollectChangingTree(go, now, tree);
            // The whole tree gets its new state before any callback runs, so callbacks do not see
            // it half switched. Behaviours are gathered first as well, since callbacks may change
            // the component lists.
            foreach (var obj in tree) obj._activeInHierarchy = now;
            foreach (var obj in tree)
                foreach (var c in obj._components)
                    if (c is Behaviour b && !b._destroyed && !b._dying) behaviours.Add(b);
            // Waking and enabling follow the execution order, as at the end of a build.
            if (now) SortByOrder(behaviours);
            foreach (var b in behaviours)
            {
                // A callback earlier in the list may have changed the hierarchy again.
                if (b._destroyed || b._dying || b._gameObject._activeInHierarchy != now) continue;
                if (!now) DisableBehaviour(b, true);
                else if (!b._awoken)
                {
                    if (IsBuilding) Builds[^1].pendingWake.Add(b);
                    else Wake(b);
                }
                else if (b._enabled) EnableBehaviour(b);
            }
        }
        finally
        {
            // Emptied so that the kept lists do not hold on to objects after the walk.
            tree.Clear();
            behaviours.Clear();
            activationDepth--;
        }
    }

    /// <summary>
    /// Created on first use in RefreshActivation because an initialiser on a thread-static field
    /// runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<(List<GameObject>, List<Behaviour>)>? activationScratch;
    [ThreadStatic] private static int activationDepth;

    /// <summary>The object and the descendants whose active-in-hierarchy state follows it.</summary>
    private static void CollectChangingTree(GameObject go, bool becomingActive, List<GameObject> tree)
    {
        tree.Add(go);
        foreach (var child in go._transform._children)
        {
            var cgo = child._gameObject;
            // When switching on, a child that is off by its own switch stays off with its subtree.
            // When switching off, branches already inactive are skipped, so they get no second
            // OnDisable.
            if (becomingActive ? cgo._activeSelf : cgo._activeInHierarchy) CollectChangingTree(cgo, becomingActive, tree);
        }
    }

    /// <summary>Moves a transform under a new parent (or to the roots of its scene) and applies activation changes.</summary>
    public static void Reparent(Transform t, Transform? newParent)
    {
        var go = t._gameObject;
        // Read from the root before detaching, because a move updates _scene on the moved object
        // only; descendants may hold an older value.
        var oldScene = t.root._gameObject._scene;
        if (t._parent != null) t._parent._children.Remove(t);
        else oldScene?.roots.Remove(go);
        t._parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(t);
            go._scene = newParent.root._gameObject._scene;
        }
        else
        {
            go._scene = oldScene;
            // A detached object stays in the scene of its former root and goes to the end of the
            // root list. Prototypes have no scene and are not listed.
            oldScene?.roots.Add(go);
        }
        // Comes last because it reads the new parent's state.
        RefreshActivation(go);
    }

    public static List<GameObject>? RootList(GameObject go) => go._transform._parent == null ? go._scene?.roots : null;

    /// <summary>
    /// Gives 0 for an object without a scene, and -1 for one that has a scene but is not among its
    /// roots.
    /// </summary>
    public static int RootIndex(GameObject go) => go._scene?.roots.IndexOf(go) ?? 0;

    public static void MoveToSurvivors(GameObject root)
    {
        // Expects an object without a parent. Prototypes and objects already among the survivors
        // are left alone.
        if (root._scene == survivors || root._scene == null) return;
        root._scene.roots.Remove(root);
        root._scene = survivors;
        survivors.roots.Add(root);
    }

    /// <summary>Swaps the plain transform for a subclass, keeping placement, parent, sibling position and children.</summary>
    public static void ReplaceTransform(GameObject go, Transform replacement)
    {
        var old = go._transform;
        replacement._gameObject = go;
        replacement.CopyLocalFrom(old);
        replacement._parent = old._parent;
        if (old._parent != null)
        {
            // Writing into the same index keeps the sibling position, which removing and adding
            // would lose. The component slot below is reused in the same way.
            int index = old._parent._children.IndexOf(old);
            old._parent._children[index] = replacement;
        }
        foreach (var child in old._children)
        {
            child._parent = replacement;
            replacement._children.Add(child);
        }
        old._children.Clear();
        old._parent = null;
        int slot = go._components.IndexOf(old);
        go._components[slot] = replacement;
        go._transform = replacement;
        old._destroyed = true;
        replacement.MarkDirtyForce();
    }

    // ---------------------------------------------------------------- finding

    /// <summary>Visits scene roots: the active scene's, then the survivors'. Stop by returning false.</summary>
    public static void VisitRoots(Func<GameObject, bool> visit)
    {
        foreach (var scene in new[] { activeScene, survivors })
        {
            var roots = scene.roots;
            // Walks by index because a foreach would throw if the visitor changed the list.
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i]._dying || roots[i]._destroyed) continue;
                if (!visit(roots[i])) return;
            }
        }
    }

    /// <summary>Visits objects depth-first in hierarchy order; inactive ones (and their subtrees) only if asked.</summary>
    public static void VisitObjects(bool includeInactive, Func<GameObject, bool> visit)
    {
        bool go = true;
        VisitRoots(root => go = VisitTree(root, includeInactive, visit));
    }

    private static bool VisitTree(GameObject go, bool includeInactive, Func<GameObject, bool> visit)
    {
        // True here means carry on with the siblings; only the visitor's own false ends the whole
        // walk.
        if (go._dying || go._destroyed) return true;
        if (!includeInactive && !go._activeInHierarchy) return true;
        if (!visit(go)) return false;
        var children = go._transform._children;
        for (int i = 0; i < children.Count; i++)
            if (!VisitTree(children[i]._gameObject, includeInactive, visit)) return false;
        return true;
    }

    // ---------------------------------------------------------------- destruction

    public static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // Does not set _destroyQueued, so the object can still be destroyed sooner;
            // RunDestruction checks for that when the time comes.
            DelayedDestroys.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        DestroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroys what was queued and what has come due.</summary>
    public static void RunDestruction()
    {
        if (DelayedDestroys.Count > 0)
        {
            // The small margin keeps rounding in the sum of time and delay from putting off an
            // object that is due this frame.
            double now = Time.timeAsDouble + 1e-9;
            // Goes backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                if (DelayedDestroys[i].due <= now)
                {
                    var obj = DelayedDestroys[i].obj;
                    DelayedDestroys.RemoveAt(i);
                    if (!obj._destroyQueued && !obj._destroyed)
                    {
                        obj._destroyQueued = true;
                        DestroyQueue.Add(obj);
                    }
                }
            }
        }
        int guard = 0;
        // Callbacks may queue more objects, which are destroyed in the same call for up to 64
        // passes; anything left stays queued for the next call.
        while (DestroyQueue.Count > 0 && guard++ < 64)
        {
            DestroyBatch.AddRange(DestroyQueue);
            DestroyQueue.Clear();
            foreach (var obj in DestroyBatch) EngineObject.DestroyImmediate(obj);
            DestroyBatch.Clear();
        }
    }

    public static void DestroyGameObjectNow(GameObject go)
    {
        var tree = new List<GameObject>();
        CollectTree(go, tree);
        // Marks the whole tree before any callback, so VisitObjects no longer reaches these
        // objects from OnDisable or OnDestroy.
        foreach (var obj in tree) obj._dying = true;
        // A flat copy, so callbacks that add or remove components do not disturb the two loops
        // below.
        var components = new List<Component>();
        foreach (var obj in tree) components.AddRange(obj._components);
        // OnDisable for everything live, then OnDestroy for everything that woke.
        foreach (var c in components)
            if (c is Behaviour b && b._live) DisableBehaviour(b, true);
        foreach (var c in components)
        {
            c._dying = true;
            if (c is Behaviour b) FinishBehaviour(b);
        }
        var t = go._transform;
        // Detached only after the callbacks, which therefore still see the object under its
        // parent.
        if (t._parent != null) t._parent._children.Remove(t);
        else go._scene?.roots.Remove(go);
        t._parent = null;
        foreach (var obj in tree)
        {
            obj._destroyed = true;
            obj._activeInHierarchy = false;
            foreach (var c in obj._components) c._destroyed = true;
        }
    }

    public static void DestroyComponentNow(Component c)
    {
        c._dying = true;
        if (c is Behaviour b)
        {
            DisableBehaviour(b, true);
            FinishBehaviour(b);
        }
        // Removed after the callbacks, so during OnDisable and OnDestroy the component is still on
        // its object.
        c._gameObject._components.Remove(c);
        c._destroyed = true;
    }

    private static void FinishBehaviour(Behaviour b)
    {
        // Still needed after DisableBehaviour, which returns early for a behaviour that is not
        // live, and such a one may have routines running.
        if (b._routineCount > 0) Scheduler.StopAll(b);
        if (b._invokeCount > 0) Scheduler.CancelInvoke(b, null);
        RemoveFromRunLists(b);
        // OnDestroy is paired with Awake: a behaviour that was never woken does not get it.
        if (b._awoken)
        {
            try { b.CallOnDestroy(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void CollectTree(GameObject go, List<GameObject> tree)
    {
        tree.Add(go);
        foreach (var child in go._transform._children) CollectTree(child._gameObject, tree);
    }

    /// <summary>Destroys every root of a scene (a scene load in single mode).</summary>
    public static void DestroyScene(SceneData scene)
    {
        // Works on a copy because each destruction removes its root from the list. Callbacks may
        // destroy other roots or move them to the survivors, hence the check on each one.
        var roots = scene.roots.ToArray();
        foreach (var root in roots)
            if (!root._destroyed && root._scene == scene) DestroyGameObjectNow(root);
        scene.roots.Clear();
        scene.isLoaded = false;
    }

    // ---------------------------------------------------------------- application events

    public static void BroadcastPause(bool paused) => Broadcast(b => b.CallPause(paused));
    public static void BroadcastFocus(bool focused) => Broadcast(b => b.CallFocus(focused));

    private static void Broadcast(Action<Behaviour> call)
    {
        // Collects the targets before calling them, so callbacks may change the hierarchy freely;
        // one that is disabled by an earlier callback is skipped.
        var targets = new List<Behaviour>();
        VisitObjects(false, go =>
        {
            foreach (var c in go._components)
                if (c is Behaviour b && b._live) targets.Add(b);
            return true;
        });
        foreach (var b in targets)
        {
            if (!b._live) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>
/// Behaviours that get Update (or LateUpdate), kept in execution order then creation order.
/// Removal leaves a hole; additions wait until the next run, so a run is never disturbed by changes it causes.
/// </summary>
internal sealed class RunList
{
    private readonly bool _late;
    /// <summary>
    /// The first _count entries are in use, and a null among them is a hole left by Remove.
    /// </summary>
    private Behaviour?[] _items = new Behaviour?[256];
    private Behaviour?[] _scratch = new Behaviour?[256];
    private int _count;
    private int _holes;
    private readonly List<Behaviour> _pending = new();

    public RunList(bool late) => _late = late;

    public int Count => _count - _holes + _pending.Count;

    /// <summary>
    /// The slot is -1 when not listed, -2 while waiting in _pending, and otherwise the index in
    /// _items. Each list has its own field, so a behaviour can be in both.
    /// </summary>
    private ref int Slot(Behaviour b) => ref _late ? ref b._lateSlot : ref b._updateSlot;

    public void Clear()
    {
        // Does not reset the slots stored in the behaviours, so it suits a restart in which the
        // old ones are dropped.
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
        _pending.Clear();
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot != -1) return;
        slot = -2;
        _pending.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0)
        {
            // Leaves a null instead of shifting, so the other slots stay valid and a run in
            // progress passes over it.
            _items[slot] = null;
            _holes++;
        }
        else if (slot == -2)
        {
            _pending.Remove(b);
        }
        slot = -1;
    }

    public void Run()
    {
        Prepare();
        var items = _items;
        int n = _count;
        int i = 0;
        // The try surrounds the inner loop, so it is entered once per run and again only after an
        // exception. If item 3 throws, i is still 3; the catch steps to 4 and the rest of the list
        // gets its call.
        while (i < n)
        {
            try
            {
                if (_late)
                {
                    for (; i < n; i++) items[i]?.CallLateUpdate();
                }
                else
                {
                    for (; i < n; i++) items[i]?.CallUpdate();
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                i++;
            }
        }
    }

    /// <summary>Closes holes and merges the waiting additions in order.</summary>
    private void Prepare()
    {
        if (_holes == 0 && _pending.Count == 0) return;
        if (_pending.Count > 1) World.SortByOrder(_pending);
        int needed = _count - _holes + _pending.Count;
        // At least doubles when it grows, so steady additions do not allocate on each run.
        if (_scratch.Length < needed) _scratch = new Behaviour?[Math.Max(needed, _scratch.Length * 2)];
        int a = 0, p = 0, w = 0;
        while (a < _count || p < _pending.Count)
        {
            Behaviour? next;
            if (a < _count && _items[a] == null) { a++; continue; }
            if (p >= _pending.Count) next = _items[a++];
            else if (a >= _count) next = _pending[p++];
            else
            {
                var x = _items[a]!;
                var y = _pending[p];
                // Merges two sorted lists: with orders 0 and 5 in place and 3 waiting, the result
                // is 0, 3, 5. Equal orders fall back to _sequence, the same rule as SortByOrder.
                bool takePending = y._order < x._order || (y._order == x._order && y._sequence < x._sequence);
                next = takePending ? _pending[p++] : _items[a++];
            }
            _scratch[w] = next;
            // Must follow each move, since Remove uses the slot as an index; this also replaces
            // the -2 of a waiting behaviour.
            Slot(next!) = w;
            w++;
        }
        // Clears the old array before it becomes the scratch, so it does not keep removed
        // behaviours alive.
        Array.Clear(_items, 0, _count);
        (_items, _scratch) = (_scratch, _items);
        // After growth the swap leaves the smaller array as scratch; matching the sizes here keeps
        // both buffers equally large.
        if (_scratch.Length < _items.Length) _scratch = new Behaviour?[_items.Length];
        _count = w;
        _holes = 0;
        _pending.Clear();
    }
}
