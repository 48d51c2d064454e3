/*
 * Implements the scene's objects: each one owns a list of components, and its transform links it
 * into the hierarchy. The object keeps its own active flag, while World works out the effective
 * one, queues scene membership and is told of new behaviours. Adding a component goes through one
 * core method that enforces a single transform per object. Lookups walk the component list, the
 * child or parent links, or, for the static finders, the objects World visits. Destroyed
 * components can still be in a list, so lookups by type test for them.
 */
namespace Vantrelle.Engine.Core;

/// <summary>An object in a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    internal bool _activeSelf = true;
    /// <summary>
    /// The effective flag: searches that leave out inactive objects test this one, not the object's
    /// own flag.
    /// </summary>
    internal bool _activeInHierarchy;
    internal Transform _transform;
    /// <summary>
    /// The constructor puts the transform in first, and searches return matches in list order.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal SceneData? _scene;
    internal TemplateInfo? _template;

    /// <summary>
    /// Makes a root object, active from the start since it has no parent to switch it off. The
    /// object is listed in its scene before any component is added. A null name becomes
    /// "GameObject" here, whereas the name setter turns null into an empty string.
    /// </summary>
    public GameObject(string name = "GameObject", params Type[] components)
    {
        _name = name ?? "GameObject";
        _scene = World.SceneForNewObject();
        _transform = new Transform();
        _transform._gameObject = this;
        _components.Add(_transform);
        _activeInHierarchy = true;
        _scene?.roots.Add(this);
        if (components is { Length: > 0 })
        {
            World.BeginBuild(false);
            // The finally closes the build even when a component's constructor throws. A type that
            // AddComponent refuses is logged and skipped, and the rest are still added.
            try
            {
                foreach (var type in components) AddComponent(type);
            }
            finally
            {
                World.EndBuild();
            }
        }
    }

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public Transform transform => _transform;
    public GameObject gameObject => this;

    /// <summary>The scene the object belongs to; survivors of loads belong to "DontDestroyOnLoad".</summary>
    public Scene scene => new(_transform.root.gameObject._scene);

    public bool isPrototype => World.IsPrototypeTree(this);

    /// <summary>
    /// Sets the object's own flag even under an inactive parent, then lets World refresh the
    /// effective state. Does nothing when the flag already has this value or the object is
    /// destroyed.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        World.RefreshActivation(this);
        // The layout passes over switched-off rectangles: one switched on is placed in its parent at once.
        if (value && _transform is UI.RectTransform { parent: UI.RectTransform } rect) rect.ApplyTree();
    }

    public bool CompareTag(string tagName) => tag == tagName;

    /// <summary>
    /// A refusal in the core method comes back as null in spite of the non-nullable return type.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(typeof(T), () => new T())!;

    public Component? AddComponent(Type type)
    {
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Debug.LogError($"AddComponent: {type?.FullName ?? "null"} is not a concrete component type");
            return null;
        }
        // Accepts a non-public parameterless constructor too, which the generic form's new()
        // constraint does not.
        return AddComponentCore(type, () => (Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>
    /// Takes a factory rather than an instance, so a refused request constructs nothing. Returns
    /// null after logging when the object is destroyed or being destroyed, or when the wanted
    /// transform type does not fit the present one.
    /// </summary>
    private Component? AddComponentCore(Type type, Func<Component> create)
    {
        if (_destroyed || _dying)
        {
            Debug.LogError($"AddComponent<{type.Name}> on the destroyed object \"{_name}\"");
            return null;
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // A request the present transform already satisfies returns it: asking for Transform
            // on an object with a RectTransform gives the RectTransform.
            if (type.IsInstanceOfType(_transform)) return _transform;
            // Only a type derived from the present transform's type may replace it, so a plain
            // Transform can become a RectTransform but not the other way round.
            if (!_transform.GetType().IsAssignableFrom(type))
            {
                Debug.LogError($"AddComponent<{type.Name}>: \"{_name}\" already has a {_transform.GetType().Name}");
                return null;
            }
            var replacement = (Transform)create();
            World.ReplaceTransform(this, replacement);
            return replacement;
        }
        var component = create();
        // The owner and the list entry are set before World hears of the behaviour, so code run
        // from there can already reach the object and find the component.
        component._gameObject = this;
        _components.Add(component);
        if (component is Behaviour behaviour) World.OnBehaviourAdded(behaviour);
        return component;
    }

    /// <summary>
    /// Returns the first live match in the order of the list. T may be an interface or a base
    /// class, since the test is a type pattern.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    /// <summary>
    /// When this returns false, component is null although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>
    /// Clears the caller's list first, so earlier contents are lost even when nothing matches.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    /// <summary>Self first, then depth-first in child order; only active objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, as nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Finishes one child's branch before the next sibling: with children B and C, and D under
        // B, the order is self, B, D, C.
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i]._gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>As the array form, into <paramref name="results"/> (cleared first): for callers that keep a list.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, because the recursion passes one list down the whole tree; the
    /// public callers supply an empty one.
    /// </summary>
    internal void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) result.Add(t);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i]._gameObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and ignores active flags, unlike the search through
        // children.
        for (var t = _transform; t != null; t = t._parent)
        {
            var found = t._gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Matches come nearest first: the object's own components, then its parent's, up to the
    /// root's.
    /// </summary>
    public T[] GetComponentsInParent<T>() where T : class
    {
        var result = new List<T>();
        for (var t = _transform; t != null; t = t._parent)
            foreach (var c in t._gameObject._components)
                if (c is T found && !c._destroyed) result.Add(found);
        return result.ToArray();
    }

    /// <summary>The first active object with this name; a path such as "Canvas/Panel/Close" starts at a root.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string trimmed = name.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        if (slash >= 0)
        {
            // Splits at the first slash only: "Canvas/Panel/Close" gives the root name "Canvas"
            // and the rest "Panel/Close", which the root's transform resolves.
            string rootName = trimmed[..slash], rest = trimmed[(slash + 1)..];
            GameObject? hit = null;
            World.VisitRoots(root =>
            {
                if (root._activeInHierarchy && root._name == rootName)
                {
                    var child = root._transform.Find(rest);
                    // Returning false ends the visit. A root with the right name but no active
                    // match lets the visit go on, so another root of the same name can still
                    // supply the object.
                    if (child != null && child._gameObject._activeInHierarchy) { hit = child._gameObject; return false; }
                }
                return true;
            });
            return hit;
        }
        GameObject? found = null;
        World.VisitObjects(false, go =>
        {
            if (go._name == name) { found = go; return false; }
            return true;
        });
        return found;
    }

    /// <summary>
    /// Returns the first active object with exactly this tag, case included, or null when there is
    /// none.
    /// </summary>
    public static GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        World.VisitObjects(false, go =>
        {
            if (go.tag == tag) { found = go; return false; }
            return true;
        });
        return found;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>
    /// Visits active objects only and gives an empty array, not null, when none has the tag.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        World.VisitObjects(false, go =>
        {
            if (go.tag == tag) result.Add(go);
            return true;
        });
        return result.ToArray();
    }
}

/// <summary>What a template prototype remembers: the key and the builder that makes a fresh tree.</summary>
internal sealed class TemplateInfo
{
    public TemplateInfo(string key, Func<GameObject> build)
    {
        this.key = key;
        this.build = build;
    }

    public readonly string key;
    public readonly Func<GameObject> build;
}
