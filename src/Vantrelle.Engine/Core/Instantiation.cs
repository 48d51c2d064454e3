/*
 * Builds a new object tree from a GameObject or Component, either by running the source's template
 * again or by cloning the live tree. Cloning takes two passes: CloneTree creates the objects and
 * records which copy stands for which source, then CopyFields fills in fields through Remap. That
 * way a reference within the tree reaches its copy whatever order the two were made in. Both paths
 * run between World.BeginBuild and World.EndBuild, and name, parent and position are set before
 * the build ends.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>Instantiate: fresh builds of template prototypes, and copies of object trees.</summary>
internal static class Instantiation
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Given a Component, this copies its whole GameObject and returns the counterpart of that
    /// component in the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, bool worldPositionStays)
        where T : EngineObject
    {
        if (original == null) throw new ArgumentNullException(nameof(original), "The object to instantiate is null");
        if (original._destroyed)
        {
            Debug.LogError($"Instantiate: \"{original.name}\" has been destroyed");
            throw new ArgumentException($"The object to instantiate ({original.GetType().Name}) has been destroyed", nameof(original));
        }
        var source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (source == null)
        {
            // Assets (textures, clips...) are shared, not copied.
            return original;
        }

        World.BeginBuild(false);
        GameObject copy;
        EngineObject? result = null;
        try
        {
            // With a template, the result is whatever build() makes; the source's current field
            // values are not copied over here.
            if (source._template != null)
            {
                copy = source._template.build();
                if (copy == null) throw new InvalidOperationException($"The template \"{source._template.key}\" built nothing");
                result = original is Component comp ? FindMatching(source, copy, comp) : copy;
            }
            else
            {
                var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                var pairs = new List<(Component from, Component to)>();
                copy = CloneTree(source, map, pairs);
                // Has to wait until CloneTree returns, because a component in the first child may
                // refer to one in the last.
                foreach (var (from, to) in pairs) CopyFields(from, to, map);
                result = map.TryGetValue(original, out var mapped) ? mapped : copy;
            }
            copy.name = source.name + "(Clone)";
            // An explicit position overrides worldPositionStays and is assigned after parenting,
            // so that SetParent can't shift it.
            if (parent != null) copy.transform.SetParent(parent, worldPositionStays && position == null);
            if (position != null) copy.transform.position = position.Value;
            else if (source._template == null && parent == null)
            {
                // The clone has only the source's local values. For a source at local x 2 under a
                // plain parent at x 10, a parentless copy would sit at 2; this puts it at 12.
                copy.transform.position = source.transform.position;
            }
        }
        finally
        {
            World.EndBuild();
        }
        return (T)result!;
    }

    /// <summary>
    /// Matches by place, not identity: child indices from the root down, then the rank among
    /// components of exactly the same type. Returns null if the copy has no such place.
    /// </summary>
    private static Component? FindMatching(GameObject prototypeRoot, GameObject copyRoot, Component wanted)
    {
        var path = new List<int>();
        for (var t = wanted.transform; t != prototypeRoot.transform && t._parent != null; t = t._parent)
            path.Insert(0, t._parent._children.IndexOf(t));
        var target = copyRoot.transform;
        foreach (int i in path)
        {
            if (i < 0 || i >= target._children.Count) return null;
            target = target._children[i];
        }
        var type = wanted.GetType();
        int nth = 0;
        foreach (var c in wanted.gameObject._components)
        {
            if (c == wanted) break;
            if (c.GetType() == type) nth++;
        }
        // The && lets nth drop only on a type match: with nth 1, the first match is passed over
        // and the second returned.
        foreach (var c in target._gameObject._components)
            if (c.GetType() == type && nth-- == 0) return c;
        return null;
    }

    private static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        // Set before components are added, so they join an object that is already inactive.
        if (!src._activeSelf)
        {
            dst._activeSelf = false;
            dst._activeInHierarchy = false;
        }
        map[src] = dst;
        // A Transform subclass must be swapped in before the map and pairs record the copy's
        // transform.
        if (src._transform.GetType() != typeof(Transform))
        {
            var t = (Transform)Activator.CreateInstance(src._transform.GetType(), nonPublic: true)!;
            World.ReplaceTransform(dst, t);
        }
        dst._transform.CopyLocalFrom(src._transform);
        map[src._transform] = dst._transform;
        pairs.Add((src._transform, dst._transform));
        foreach (var c in src._components)
        {
            if (c is Transform || c._dying) continue;
            var clone = dst.AddComponent(c.GetType());
            // Without a map entry, references to this component keep pointing at the source's.
            if (clone == null) continue;
            if (c is Behaviour b && clone is Behaviour cb) cb._enabled = b._enabled;
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in src._transform._children)
        {
            if (child._dying) continue;
            var childCopy = CloneTree(child._gameObject, map, pairs);
            World.Reparent(childCopy._transform, dst._transform);
            // Repeated after Reparent so the child ends with the source's local values whatever
            // reparenting did.
            childCopy._transform.CopyLocalFrom(child);
        }
        return dst;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in Fields(from.GetType()))
        {
            object? value = field.GetValue(from);
            field.SetValue(to, Remap(value, map));
        }
    }

    /// <summary>
    /// References to objects outside the cloned tree stay as they are. Arrays and List&lt;&gt; get
    /// their own copy, nested ones included; other reference types, such as a dictionary, stay
    /// shared with the source.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool remap = !value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var item in list) copy.Add(remap ? Remap(item, map) : item);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>The fields a copy takes: those declared below the engine's base classes, except [NonSerialized] and events.</summary>
    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Stopping at the engine's base classes keeps the copy's own engine state from being
            // overwritten.
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform) &&
                                t != typeof(EngineObject); t = t.BaseType)
            {
                // GetFields on a derived type omits private fields of its bases, hence the walk
                // with DeclaredOnly, which also takes each field once.
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                              BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    fields.Add(f);
                }
            }
            return FieldCache[type] = fields.ToArray();
        }
    }
}
