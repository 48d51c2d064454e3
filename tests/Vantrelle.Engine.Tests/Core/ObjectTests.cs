/*
 * Checks the object model: transform maths, hierarchy edits, component search, cloning,
 * destruction, activity and tags. The tests build small trees, often through Child, and the host
 * has to exist first because objects belong to its active scene. Most changes show at once, but
 * Destroy takes effect only when _host.Step runs a frame. Errors are logged rather than thrown, so
 * tests that provoke one carry ExpectsError and also look in _host.Logs. Marked and WideTransform
 * are the sample components for cloning and for replacing a Transform.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Core;

public interface IMarker
{
}

/// <summary>
/// The fields cover the separate cases of cloning: a plain value, references inside and outside the
/// cloned tree, a list of references, an array and a field that must not be copied.
/// </summary>
public sealed class Marked : Behaviour, IMarker
{
    public int value;
    public Marked? partner;
    public GameObject? outside;
    public List<Marked> friends = new();
    public int[] numbers = { 1, 2 };
    /// <summary>
    /// NonSerialized keeps this out of the copy, so a clone shows the initial 5 whatever the source
    /// holds.
    /// </summary>
    [NonSerialized] public int scratch = 5;
    /// <summary>
    /// Stays at -1 until Awake runs, then holds what value was at that moment. It tells both
    /// whether a component woke and whether its fields were filled in before it did.
    /// </summary>
    public int awakeSawValue = -1;
    protected override void Awake() => awakeSawValue = value;
}

public sealed class WideTransform : Transform
{
    public float width = 10f;
}

public class ObjectTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a named child. Passing false to SetParent keeps the local values as they are instead
    /// of preserving the world placement, so a new child sits at its parent's origin.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void TransformComposesPositionRotationAndScale()
    {
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(10, 5, 2);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = Child(parent, "c");
        // Scale comes first, then rotation, then translation: (1, 0, 3) scales to (2, 0, 3), turns
        // 90 degrees about Z to (0, 2, 3), and adding (10, 5, 2) gives (10, 7, 5).
        child.transform.localPosition = new Vector3(1, 0, 3);

        AssertNear(new Vector3(10, 7, 5), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), child.transform.lossyScale);
        AssertNear(new Vector3(1, 0, 3), parent.transform.InverseTransformPoint(child.transform.position));

        // This is the parent's own world position, so the local position must come out as zero.
        child.transform.position = new Vector3(10, 5, 2);
        AssertNear(Vector3.Zero, child.transform.localPosition);

        // Moving out with the world placement kept.
        child.transform.localPosition = new Vector3(1, 0, 0);
        // Without the second argument the world placement is kept: local (1, 0, 0) was at world
        // (10, 7, 2), and with no parent that becomes the local position, along with the parent's
        // rotation and scale.
        child.transform.SetParent(null);
        AssertNear(new Vector3(10, 7, 2), child.transform.localPosition);
        Assert.Equal(90f, child.transform.localEulerAngles.Z, 3);
        AssertNear(new Vector3(2, 2, 1), child.transform.localScale);
    }

    /// <summary>
    /// Compares by distance because rotation leaves small rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    [ExpectsError("parent of its own ancestor")]
    public void HierarchyFindsByPathKeepsSiblingOrderAndRefusesCycles()
    {
        var root = new GameObject("Popup");
        var contents = Child(root, "Contents");
        var close = Child(contents, "Close");
        var title = Child(contents, "Title");
        Assert.Same(close.transform, root.transform.Find("Contents/Close"));
        Assert.Null(root.transform.Find("Contents/Missing"));
        Assert.Equal(1, title.transform.GetSiblingIndex());
        title.transform.SetAsFirstSibling();
        // Enumerating a transform yields its direct children in sibling order.
        Assert.Equal(new[] { "Title", "Close" }, contents.transform.Select(t => t.gameObject.name).ToArray());
        Assert.Same(root.transform, close.transform.root);

        // close is a grandchild of root, so this would form a cycle. The call logs an error and
        // leaves root without a parent.
        root.transform.SetParent(close.transform);
        Assert.Null(root.transform.parent);
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Error && l.message.Contains("ancestor"));
    }

    [Fact]
    public void ComponentSearchFollowsHierarchyOrderAndActivity()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        var hidden = Child(a, "hidden", active: false);
        var b = Child(root, "b");
        var mHidden = hidden.AddComponent<Marked>();
        var mB = b.AddComponent<Marked>();
        // hidden comes first in hierarchy order but is inactive, so the search passes over it and
        // reaches b unless inactive objects are included.
        Assert.Same(mB, root.GetComponentInChildren<Marked>());
        Assert.Same(mHidden, root.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Same(mB, root.GetComponentInChildren<IMarker>());
        // The order is depth first: the whole subtree of a, with hidden inside it, comes before b,
        // and it does not depend on when components were added.
        Assert.Equal(new IMarker[] { mHidden, mB }, root.GetComponentsInChildren<IMarker>(true));
        Assert.Same(mB, EngineObject.FindObjectOfType<Marked>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Marked>(includeInactive: true).Length);
        Assert.Null(b.GetComponentInChildren<Transform>()?.GetComponentInParent<WideTransform>());
        // The upward search begins at the object itself, so a component can find itself.
        Assert.Same(mB, mB.transform.GetComponentInParent<IMarker>());
        Assert.True(b.TryGetComponent<Marked>(out var got) && got == mB);
    }

    [Fact]
    public void TransformSubclassReplacesThePlainOne()
    {
        var parent = new GameObject("parent");
        var go = Child(parent, "panel");
        var kid = Child(go, "kid");
        go.transform.localPosition = new Vector3(3, 4, 0);
        // The position, parent and child are set before this call, so the checks below show that
        // the new transform takes all of them over from the old one.
        var wide = go.AddComponent<WideTransform>();
        Assert.Same(wide, go.transform);
        Assert.Same(wide, go.GetComponent<Transform>());
        Assert.Same(wide, kid.transform.parent);
        Assert.Same(parent.transform, wide.parent);
        Assert.Equal(new Vector3(3, 4, 0), wide.localPosition);
        // Adding the same transform type again returns the existing one, so an object keeps
        // exactly one Transform.
        Assert.Same(wide, go.AddComponent<WideTransform>());
        Assert.Single(go.GetComponents<Transform>());

        var made = new GameObject("made", typeof(WideTransform));
        Assert.IsType<WideTransform>(made.transform);
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInsideReferencesAtTheCopies()
    {
        var root = new GameObject("root");
        root.transform.localPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Marked>();
        var childGo = Child(root, "child", active: false);
        var b = childGo.AddComponent<Marked>();
        var outside = new GameObject("outside");
        a.value = 7;
        a.partner = b;
        a.outside = outside;
        a.friends.Add(b);
        a.scratch = 99;

        // Cloning a component clones its whole object with its children, and returns the component
        // that corresponds to the one passed in.
        var copyA = EngineObject.Instantiate(a);
        var copy = copyA.gameObject;
        Assert.Equal("root(Clone)", copy.name);
        // Seeing 7 and not 0 proves that the fields were copied before Awake ran.
        Assert.Equal(7, copyA.awakeSawValue);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        var copyB = copy.transform.Find("child")!.GetComponent<Marked>()!;
        Assert.NotSame(b, copyB);
        // A reference to something inside the cloned tree is redirected to its copy, while
        // outside, below, keeps pointing at the same object.
        Assert.Same(copyB, copyA.partner);
        Assert.Same(outside, copyA.outside);
        Assert.Same(copyB, Assert.Single(copyA.friends));
        // Lists and arrays get new instances, so changing the clone's collection leaves the source
        // alone.
        Assert.NotSame(a.friends, copyA.friends);
        Assert.NotSame(a.numbers, copyA.numbers);
        Assert.Equal(5, copyA.scratch);
        Assert.False(copyB.gameObject.activeSelf);
        Assert.Equal(-1, copyB.awakeSawValue); // inactive: not woken yet
    }

    [Fact]
    [ExpectsError("destroy the Transform")]
    public void DestroyedComponentLeavesTheObjectAndTransformCannotBeDestroyed()
    {
        var go = new GameObject("x");
        var m = go.AddComponent<Marked>();
        EngineObject.Destroy(m);
        // Destroy only marks the component; it stays attached until the end of the next frame.
        Assert.NotNull(go.GetComponent<Marked>());
        _host.Step();
        Assert.Null(go.GetComponent<Marked>());
        Assert.False(m.IsAlive);
        Assert.True(go.IsAlive);
        // A Transform cannot be removed from its object. The request logs an error and the object
        // lives on.
        EngineObject.Destroy(go.transform);
        _host.Step();
        Assert.True(go.IsAlive);
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Error && l.message.Contains("Transform"));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var m = new GameObject("m").AddComponent<Marked>();
        Assert.True(m.isActiveAndEnabled);
        // activeSelf stays true while activeInHierarchy turns false, because the parent is off.
        // Switching the parent on is then enough to enable the component again.
        m.transform.SetParent(off.transform);
        Assert.False(m.isActiveAndEnabled);
        Assert.False(m.gameObject.activeInHierarchy);
        Assert.True(m.gameObject.activeSelf);
        off.SetActive(true);
        Assert.True(m.isActiveAndEnabled);
    }

    [Fact]
    public void FindByTagAndSceneMembership()
    {
        var go = new GameObject("tagged") { tag = "Player" };
        Assert.Same(go, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.True(go.CompareTag("Player"));
        Assert.Equal(SceneManager.GetActiveScene(), go.scene);
        // Moves the object into the separate DontDestroyOnLoad scene; searches by tag still find
        // it there.
        EngineObject.DontDestroyOnLoad(go);
        Assert.Equal("DontDestroyOnLoad", go.scene.name);
        Assert.Same(go, GameObject.FindWithTag("Player"));
    }
}
