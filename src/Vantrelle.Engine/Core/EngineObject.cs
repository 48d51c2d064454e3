using System.Numerics;

namespace Vantrelle.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays in memory while referenced, but
/// <see cref="IsAlive"/> turns false: test it where other engines compare with null.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    private readonly int _id = Interlocked.Increment(ref _nextId);
    internal bool _destroyed;
    internal bool _dying;
    internal bool _destroyQueued;

    public abstract string name { get; set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    public int GetInstanceID() => _id;

    public override string ToString() => $"{(_destroyed ? "(destroyed) " : "")}{SafeName()} ({GetType().Name})";

    private string SafeName()
    {
        try { return name; }
        catch (NullReferenceException) { return "?"; }
    }

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj._destroyed || obj._dying) return;
        if (obj is Transform)
        {
            Debug.LogError($"Can't destroy the Transform of \"{obj.name}\": destroy its GameObject instead");
            return;
        }
        if (EngineHost.Current == null)
        {
            DestroyImmediate(obj);
            return;
        }
        World.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj._destroyed || obj._dying) return;
        switch (obj)
        {
            case GameObject go:
                World.DestroyGameObjectNow(go);
                break;
            case Transform t:
                Debug.LogError($"Can't destroy the Transform of \"{t.name}\": destroy its GameObject instead");
                break;
            case Component c:
                World.DestroyComponentNow(c);
                break;
            default:
                obj._destroyed = true;
                obj.OnAssetDestroyed();
                break;
        }
    }

    /// <summary>Called when an object that is neither a GameObject nor a component (an asset) is destroyed.</summary>
    protected virtual void OnAssetDestroyed() { }

    /// <summary>
    /// Copies <paramref name="original"/>: a template prototype runs its builder fresh; any other object is copied with
    /// its whole tree (references inside the tree point at the copies; fields marked [NonSerialized] are not copied).
    /// A component copies its whole object and returns the matching component of the copy.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        Instantiation.Instantiate(original, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Instantiation.Instantiate(original, parent, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        Instantiation.Instantiate(original, parent, null, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Transform? parent = null) where T : EngineObject =>
        Instantiation.Instantiate(original, parent, position, true);

    /// <summary>The first object of type T in the loaded scenes (hierarchy order); T may be an interface.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        World.VisitObjects(includeInactive, go =>
        {
            if (go is T t) { found = t; return false; }
            var list = go._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T c && !list[i]._destroyed) { found = c; return false; }
            return true;
        });
        return found;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        World.VisitObjects(includeInactive, go =>
        {
            if (go is T t) result.Add(t);
            var list = go._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T c && !list[i]._destroyed) result.Add(c);
            return true;
        });
        return result.ToArray();
    }

    public static T? FindFirstObjectByType<T>() where T : class => FindObjectOfType<T>();

    /// <summary>Keeps the object's whole tree (from its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go == null || go._destroyed) return;
        World.MoveToSurvivors(go.transform.root.gameObject);
    }
}
