/*
 * Checks scene registration and loading, the order in which behaviours wake and run, and the
 * templates behind Resources.Load. A scene or template is registered as a delegate that builds its
 * objects; LoadScene only queues the build, which the next _host.Step carries out along with the
 * first Start and Update. Recorder, EarlyRecorder and LateRecorder append the names of their
 * callbacks to the static list Recorder.Calls, and the tests compare that list with the expected
 * order.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Core;

/// <summary>
/// The negative order puts its callbacks ahead of Recorder's in each phase, whatever the order of
/// creation.
/// </summary>
[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Behaviour
{
    protected override void Awake() => Recorder.Calls.Add("early.Awake");
    protected override void Start() => Recorder.Calls.Add("early.Start");
    protected override void Update() => Recorder.Calls.Add("early.Update");
    protected override void LateUpdate() => Recorder.Calls.Add("early.LateUpdate");
}

/// <summary>
/// The counterpart of EarlyRecorder: its positive order puts it after Recorder.
/// </summary>
[ExecutionOrder(10)]
public sealed class LateRecorder : Behaviour
{
    protected override void Awake() => Recorder.Calls.Add("late.Awake");
    protected override void Start() => Recorder.Calls.Add("late.Start");
    protected override void Update() => Recorder.Calls.Add("late.Update");
    protected override void LateUpdate() => Recorder.Calls.Add("late.LateUpdate");
}

public class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);

    /// <summary>
    /// The list is static and outlives a test instance, so entries from an earlier test would
    /// otherwise spoil the comparisons.
    /// </summary>
    public SceneTests() => Recorder.Calls.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ScenesAreRegisteredPerHostSoOneHostsBuilderNeverShadowsTheNext()
    {
        SceneManager.RegisterScene("test-only-here", scene => { });
        Assert.True(SceneManager.IsRegistered("test-only-here"));
        // The new host starts with an empty registry, although the host that registered the scene
        // has not been disposed.
        using var next = new HeadlessHost();
        Assert.False(SceneManager.IsRegistered("test-only-here"));
        Assert.Equal(0, SceneManager.sceneCountInBuildSettings);
    }

    [Fact]
    public void SceneLoadDestroysTheRestKeepsSurvivorsAndLogs()
    {
        GameObject? keeper = null, plain = null;
        SceneManager.RegisterScene("test-a", scene =>
        {
            keeper = new GameObject("keeper");
            EngineObject.DontDestroyOnLoad(keeper);
            plain = new GameObject("plain");
            plain.AddComponent<Recorder>().label = "plain";
            Assert.Empty(Recorder.Calls); // waking waits for the end of the build
        });
        SceneManager.RegisterScene("test-b", scene => { _ = new GameObject("fresh"); });
        // Only queues the load: the builder has not run by the next line, so "plain" cannot be
        // found until the Step.
        SceneManager.LoadScene("test-a");
        Assert.Null(GameObject.Find("plain"));
        _host.Step();
        Assert.Equal("test-a", SceneManager.GetActiveScene().name);
        // One frame covers the whole sequence, since scene loads run before the start and update
        // systems.
        Assert.Equal(new[] { "plain.Awake", "plain.OnEnable", "plain.Start", "plain.Update", "plain.LateUpdate" }, Recorder.Calls);
        Assert.Equal("DontDestroyOnLoad", keeper!.scene.name);

        var op = SceneManager.LoadSceneAsync("test-b");
        bool completed = false;
        op.completed += _ => completed = true;
        Assert.False(op.isDone);
        // The old scene is torn down and the new one built in this one frame, so plain is already
        // dead afterwards while keeper survives.
        _host.Step();
        Assert.True(op.isDone && completed);
        Assert.True(keeper.IsAlive);
        Assert.False(plain!.IsAlive);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal("test-b", SceneManager.GetActiveScene().name);
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Info && l.message == "Scene \"test-b\" loaded");
    }

    [Fact]
    public void AsyncLoadWaitsWhileActivationIsHeldBack()
    {
        SceneManager.RegisterScene("test-held", scene => { _ = new GameObject("held"); });
        var op = SceneManager.LoadSceneAsync("test-held");
        op.allowSceneActivation = false;
        _host.RunFrames(3);
        Assert.False(op.isDone);
        // Progress stops at 0.9 while activation is held back, and the builder has not run, so the
        // scene's objects do not exist yet.
        Assert.Equal(0.9f, op.progress);
        Assert.Null(GameObject.Find("held"));
        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("held"));
    }

    [Fact]
    [ExpectsError("no-such-scene")]
    public void UnknownSceneLogsAnError()
    {
        SceneManager.LoadScene("no-such-scene");
        _host.Step();
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Error && l.message.Contains("no-such-scene"));
    }

    [Fact]
    public void ExecutionOrderSortsAwakeStartUpdateAndLateUpdate()
    {
        SceneManager.RegisterScene("test-order", _ =>
        {
            // Created in the reverse of the expected order, so only the execution order can
            // produce the sorted result. OnEnable directly follows the same component's Awake,
            // before the next component wakes, while Start waits until all of them are awake.
            new GameObject("l").AddComponent<LateRecorder>();
            new GameObject("r").AddComponent<Recorder>();
            new GameObject("e").AddComponent<EarlyRecorder>();
        });
        SceneManager.LoadScene("test-order");
        _host.Step();
        Assert.Equal(new[]
        {
            "early.Awake", "r.Awake", "r.OnEnable", "late.Awake",
            "early.Start", "r.Start", "late.Start",
            "early.Update", "r.Update", "late.Update",
            "early.LateUpdate", "r.LateUpdate", "late.LateUpdate",
        }, Recorder.Calls);
    }

    [Fact]
    [ExpectsError("Prefabs/Missing")]
    public void TemplatesBuildFreshAndMissingKeysLog()
    {
        int builds = 0;
        Resources.RegisterTemplate("Prefabs/TestThing", () =>
        {
            builds++;
            var root = new GameObject("Thing");
            new GameObject("Contents").transform.SetParent(root.transform);
            root.AddComponent<Recorder>().label = "thing";
            return root;
        });
        // Loading builds a prototype that stays out of the scene: Find does not see it and its
        // components do not wake.
        var prototype = Resources.Load<GameObject>("Prefabs/TestThing")!;
        Assert.Null(GameObject.Find("Thing"));
        Assert.Empty(Recorder.Calls);
        var parent = new GameObject("parent");
        var copy = EngineObject.Instantiate(prototype, parent.transform);
        Assert.Equal(new[] { "thing.Awake", "thing.OnEnable" }, Recorder.Calls);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.NotNull(copy.transform.Find("Contents"));
        // Passing a component clones its whole object, which is a different one from the first
        // copy.
        var second = EngineObject.Instantiate(prototype.GetComponent<Recorder>()!);
        Assert.NotSame(copy, second.gameObject);
        // One build for Load and one for each of the two Instantiate calls.
        Assert.Equal(3, builds);

        Assert.Null(Resources.Load<GameObject>("Prefabs/Missing"));
        Assert.Contains(_host.Logs, l => l.level == LogLevel.Error && l.message.Contains("Prefabs/Missing"));
    }

    [Fact]
    public void FirstActivationWakesATreeInExecutionOrder()
    {
        var root = new GameObject("root");
        // Deactivated before any component is added, so nothing wakes early; the child is held
        // back as well, through its parent.
        root.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        root.AddComponent<LateRecorder>();
        child.AddComponent<Recorder>();
        child.AddComponent<EarlyRecorder>();
        Assert.Empty(Recorder.Calls);
        root.SetActive(true);
        // Waking sorts the whole tree by execution order and not by hierarchy: the root's
        // LateRecorder was added first yet wakes last. "r" is the label Recorder uses when none is
        // set.
        Assert.Equal(new[] { "early.Awake", "r.Awake", "r.OnEnable", "late.Awake" }, Recorder.Calls);
    }
}
