namespace Vantrelle.Engine.Core;

/// <summary>
/// Scenes are built by code: each registered builder makes a scene's objects. A load (single mode) is applied at the
/// frame's scene-load phase: the previous scene's objects are destroyed except the survivors, then the builder runs,
/// and the new objects wake and enable.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string name, Action<Scene> build)> Registry = new();
    private static readonly List<(int index, AsyncOperation op)> Pending = new();
    private static readonly List<(int index, AsyncOperation op)> PendingBatch = new();

    /// <summary>Raised after a scene has been built and woken. Listeners are dropped when a host starts.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed by a load.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Loaded scenes (one: loading is single mode).</summary>
    public static int sceneCount => 1;

    /// <summary>Registered scenes, in build order.</summary>
    public static int sceneCountInBuildSettings
    {
        get { lock (Registry) return Registry.Count; }
    }

    /// <summary>Adds a scene builder; build order is registration order. Registering a name again replaces its builder.</summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        if (string.IsNullOrEmpty(name) || build == null)
        {
            Debug.LogError("RegisterScene needs a name and a builder");
            return;
        }
        lock (Registry)
        {
            int i = Registry.FindIndex(r => r.name == name);
            if (i >= 0) Registry[i] = (name, build);
            else Registry.Add((name, build));
        }
    }

    public static bool IsRegistered(string name) => IndexOf(name) >= 0;

    public static string? GetSceneNameByBuildIndex(int index)
    {
        lock (Registry) return index >= 0 && index < Registry.Count ? Registry[index].name : null;
    }

    public static int GetBuildIndexByName(string name) => IndexOf(name);

    private static int IndexOf(string name)
    {
        lock (Registry) return Registry.FindIndex(r => r.name == name);
    }

    public static Scene GetActiveScene() => new(World.activeScene);

    public static Scene GetSceneByName(string name) =>
        World.activeScene.name == name ? new(World.activeScene) :
        name == World.SurvivorSceneName ? new(World.survivors) : default;

    public static void LoadScene(string name) => Queue(Resolve(name), null);

    public static void LoadScene(int index) => Queue(ResolveIndex(index), null);

    public static void LoadScene(string name, LoadSceneMode mode) => LoadScene(name);

    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        Queue(Resolve(name), op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(int index)
    {
        var op = new AsyncOperation();
        Queue(ResolveIndex(index), op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode) => LoadSceneAsync(name);

    private static int Resolve(string name)
    {
        int index = IndexOf(name);
        if (index < 0) Debug.LogError($"Scene \"{name}\" couldn't be loaded: no scene of that name is registered");
        return index;
    }

    private static int ResolveIndex(int index)
    {
        if (index < 0 || index >= sceneCountInBuildSettings)
        {
            Debug.LogError($"Scene {index} couldn't be loaded: {sceneCountInBuildSettings} scenes are registered");
            return -1;
        }
        return index;
    }

    private static void Queue(int index, AsyncOperation? op)
    {
        if (index < 0)
        {
            op?.Complete();
            return;
        }
        if (EngineHost.Current == null)
        {
            Debug.LogError("A scene can only be loaded while a host runs");
            op?.Complete();
            return;
        }
        lock (Pending) Pending.Add((index, op ?? new AsyncOperation()));
    }

    /// <summary>True while a load waits for the next scene-load phase.</summary>
    public static bool hasPendingLoad
    {
        get { lock (Pending) return Pending.Count > 0; }
    }

    /// <summary>The frame's scene-load phase.</summary>
    internal static void ProcessPending()
    {
        lock (Pending)
        {
            if (Pending.Count == 0) return;
            PendingBatch.AddRange(Pending);
            Pending.Clear();
        }
        foreach (var (index, op) in PendingBatch)
        {
            if (!op.allowSceneActivation)
            {
                // Held back by its caller: ready to go, waiting for allowSceneActivation.
                op.SetProgress(0.9f);
                lock (Pending) Pending.Add((index, op));
                continue;
            }
            Load(index);
            op.Complete();
        }
        PendingBatch.Clear();
    }

    /// <summary>Loads at once (used by the load phase and by hosts starting on a scene).</summary>
    internal static void Load(int index)
    {
        string name;
        Action<Scene> build;
        lock (Registry)
        {
            if (index < 0 || index >= Registry.Count) return;
            (name, build) = Registry[index];
        }
        var old = World.activeScene;
        World.DestroyScene(old);
        if (old.name.Length > 0) RaiseSceneEvent(sceneUnloaded, new Scene(old));
        var data = new SceneData(name, index);
        World.activeScene = data;
        var scene = new Scene(data);
        World.BeginBuild(false);
        try { build(scene); }
        catch (Exception e) { Debug.LogException(e); }
        finally { World.EndBuild(); }
        Debug.Log($"Scene \"{name}\" loaded");
        RaiseSceneEvent(sceneLoaded, scene);
    }

    private static void RaiseSceneEvent(Action<Scene>? handlers, Scene scene)
    {
        if (handlers == null) return;
        foreach (Action<Scene> h in handlers.GetInvocationList())
        {
            try { h(scene); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Host start: pending loads and listeners go; the registered builders stay.</summary>
    internal static void Reset()
    {
        // Each host registers the scenes it builds: a scene one host registered never shadows another's.
        lock (Registry) Registry.Clear();
        lock (Pending) Pending.Clear();
        PendingBatch.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
