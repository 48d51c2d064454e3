using System.Collections;

namespace Vantrelle.Engine.Core;

/// <summary>
/// A component with the lifecycle: Awake when created on an active object (deferred to the end of a scene or
/// template build, or to the first activation), OnEnable, Start before its first Update, Update, LateUpdate,
/// OnDisable, OnDestroy, and the application pause and focus calls. Owns routines and delayed calls.
/// </summary>
public abstract class Behaviour : Component
{
    private static long _nextSequence;

    internal readonly long _sequence = Interlocked.Increment(ref _nextSequence);
    internal readonly int _order;
    internal readonly BehaviourTypeInfo _typeInfo;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _live;
    internal bool _started;
    internal bool _startQueued;
    internal int _updateSlot = -1;
    internal int _lateSlot = -1;
    internal int _routineCount;
    internal int _invokeCount;

    protected Behaviour()
    {
        _typeInfo = BehaviourTypeInfo.Get(GetType());
        _order = _typeInfo.order;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!_awoken || _destroyed || _dying || !_gameObject._activeInHierarchy) return;
            if (value) World.EnableBehaviour(this);
            else World.DisableBehaviour(this, false);
        }
    }

    public bool isActiveAndEnabled => _live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);

    /// <summary>Runs the routine at once up to its first yield, then from the frame loop.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) Scheduler.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine != null) Scheduler.StopByEnumerator(this, routine);
    }

    public void StopAllCoroutines() => Scheduler.StopAll(this);

    /// <summary>Calls the named method (any access, no parameters) after delay seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the named method after delay seconds, then every period seconds (scaled time).</summary>
    public void InvokeRepeating(string methodName, float delay, float period)
    {
        if (!(period > 0f))
        {
            Debug.LogError($"InvokeRepeating(\"{methodName}\") on \"{name}\" needs a period above 0, not {period}");
            return;
        }
        Scheduler.Invoke(this, methodName, delay, period);
    }

    public void CancelInvoke() => Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking() => Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);
}

/// <summary>What the loop needs to know about a behaviour type, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> Cache = new();
    public readonly int order;
    public readonly bool hasUpdate;
    public readonly bool hasLateUpdate;

    private BehaviourTypeInfo(Type type)
    {
        order = (Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.order ?? 0;
        hasUpdate = Overrides(type, "Update");
        hasLateUpdate = Overrides(type, "LateUpdate");
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                       System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    public static BehaviourTypeInfo Get(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var info)) Cache[type] = info = new BehaviourTypeInfo(type);
            return info;
        }
    }
}
