/*
 * Pins the order in which the engine calls a behaviour's lifecycle methods. Recorder appends a
 * labelled line to a static list on each callback, and the tests step a headless host and compare
 * that list. Its onStart and onUpdate hooks let a test create objects or throw in the middle of a
 * frame. Because the list is shared, the fixture clears it before each test and Make clears it
 * again after its own setup.
 */
using System.Collections;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Core;

public sealed class Recorder : Behaviour
{
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Awake and OnEnable run inside AddComponent on an active object, before a caller can set the
    /// label, so those two lines carry the default "r".
    /// </summary>
    public string label = "r";
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onStart;

    private void Add(string what) => Calls.Add($"{label}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() { Add("Start"); onStart?.Invoke(this); }
    /// <summary>
    /// The line is recorded before the hook runs, so it is there even if the hook throws.
    /// </summary>
    protected override void Update() { Add("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Add($"Focus({focused})");
}

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);

    public LifecycleTests() => Recorder.Calls.Clear();

    public void Dispose() => _host.Dispose();

    private static Recorder Make(string label, bool active = true)
    {
        var go = new GameObject(label);
        // Must come before AddComponent, which would otherwise wake the component at once.
        if (!active) go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.label = label;
        // Drops the lines logged during setup, so a test sees only what happens afterwards.
        Recorder.Calls.Clear();
        return r;
    }

    [Fact]
    public void FullLifecycleRunsInOrder()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);
        _host.Step();
        _host.Step();
        r.enabled = false;
        r.enabled = true;
        EngineObject.Destroy(go);
        // Destroy only marks the object: it still gets Update and LateUpdate in the next step, and
        // OnDisable and OnDestroy come at the end of that step.
        Assert.True(go.IsAlive);
        _host.Step();
        Assert.False(go.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable",
            "r.Start", "r.Update", "r.LateUpdate",
            "r.Update", "r.LateUpdate",
            "r.OnDisable", "r.OnEnable",
            "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy",
        }, Recorder.Calls);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        var maker = Make("m");
        Recorder? made = null;
        maker.onUpdate = _ =>
        {
            // Update runs in both steps, so without this guard a second object would be made.
            if (made != null) return;
            made = new GameObject("n").AddComponent<Recorder>();
            made.label = "n";
        };
        _host.Step();
        // The new object wakes at once but misses the rest of this frame; its Start comes first in
        // the next one, ahead of all updates.
        Assert.Equal(new[] { "m.Start", "m.Update", "r.Awake", "r.OnEnable", "m.LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "n.Start", "m.Update", "n.Update", "m.LateUpdate", "n.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void ObjectCreatedDuringStartUpdatesSameFrame()
    {
        var maker = Make("m");
        // Starts run before updates and new ones are picked up in the same pass, so "n" starts and
        // updates within this single step.
        maker.onStart = _ => new GameObject("n").AddComponent<Recorder>().label = "n";
        _host.Step();
        Assert.Equal(new[] { "m.Start", "r.Awake", "r.OnEnable", "n.Start", "m.Update", "n.Update", "m.LateUpdate", "n.LateUpdate" },
            Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivation()
    {
        var r = Make("i", active: false);
        Assert.Empty(Recorder.Calls);
        _host.Step();
        Assert.Empty(Recorder.Calls);
        r.gameObject.SetActive(true);
        Assert.Equal(new[] { "i.Awake", "i.OnEnable" }, Recorder.Calls);
        r.gameObject.SetActive(false);
        Assert.Equal("i.OnDisable", Recorder.Calls[^1]);
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentWakesButDoesNotStart()
    {
        var go = new GameObject("d");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        // Disabled while the object is still inactive, so activation brings Awake alone; OnEnable
        // and Start wait until the component is enabled.
        r.enabled = false;
        go.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "r.Awake" }, Recorder.Calls);
        r.enabled = true;
        _host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledTime()
    {
        var r = Make("x");
        EngineObject.Destroy(r.gameObject, 0.5f);
        // At 60 frames a second, 0.5 s is 30 frames: after 29 the object still lives, and the next
        // step ends it.
        _host.RunFrames(29);
        Assert.True(r.IsAlive);
        _host.Step();
        Assert.False(r.IsAlive);
        Assert.Equal("x.OnDestroy", Recorder.Calls[^1]);
    }

    [Fact]
    public void DestroyingParentDestroysChildrenAndHidesThemFromFind()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        Assert.Same(child, GameObject.Find("child"));
        // Find takes a bare name or a path from the parent.
        Assert.Same(child, GameObject.Find("parent/child"));
        EngineObject.Destroy(parent);
        _host.Step();
        Assert.False(child.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Null(GameObject.Find("child"));
        Assert.Contains("r.OnDestroy", Recorder.Calls);
    }

    [Fact]
    public void ApplicationPauseAndFocusReachLiveBehaviours()
    {
        Make("p");
        _host.SetApplicationFocus(false);
        _host.SetApplicationPause(true);
        // The repeated pause changes nothing and must not be reported, so five calls give four
        // lines.
        _host.SetApplicationPause(true);
        _host.SetApplicationPause(false);
        _host.SetApplicationFocus(true);
        Assert.Equal(new[] { "p.Focus(False)", "p.Pause(True)", "p.Pause(False)", "p.Focus(True)" }, Recorder.Calls);
        Assert.True(Application.isFocused);
    }

    [Fact]
    [ExpectsError("boom")]
    public void ExceptionInUpdateIsLoggedAndOthersStillRun()
    {
        // "bad" is made first and so updates first; "good.Update" in the list then shows that the
        // frame went on after the exception.
        var bad = Make("bad");
        var good = Make("good");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Contains("good.Update", Recorder.Calls);
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Error && l.message.Contains("boom"));
    }
}
