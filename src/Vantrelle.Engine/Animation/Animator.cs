/*
 * Playback is a clock, stateTime, that counts seconds in one current state and is not wrapped when
 * a clip loops. Each step advances it, fires the animation events it passed, updates the state's
 * behaviours, then looks for a transition and, if none passes, shows the frame for the new time.
 * Every change of state runs Exit on the old state and then Enter on the new one. Event handlers
 * and behaviours may call Play in the middle of this, so the callers compare the state afterwards
 * and stop if it has been replaced.
 */
using System.Reflection;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps the parameters, moves between states on their
/// transitions, shows the current frame on the object's sprite renderer and calls animation events
/// and state behaviours. Stepped once a frame after the behaviours' updates (one layer).
/// </summary>
public sealed class Animator : Behaviour
{
    RuntimeAnimatorController? controllerField;
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, int> ints = new();
    /// <summary>
    /// Holds triggers as well as bools: a trigger is a bool that a taken transition sets back to
    /// false.
    /// </summary>
    readonly Dictionary<string, bool> bools = new();
    /// <summary>
    /// Name and type pairs already reported, so a script that sets a missing parameter every frame
    /// logs it once.
    /// </summary>
    readonly HashSet<string> warned = new();
    AnimatorState? state;
    float stateTime;          // seconds of (speed-scaled) playback in the current state
    /// <summary>
    /// Playback position at the end of the previous step, in clip lengths; together with the new
    /// position it shows whether an exit time was crossed.
    /// </summary>
    float lastNormalized;
    Sprite? sprite;

    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Raised after a state is entered and before one is left (besides the states' own behaviours).</summary>
    public event Action<Animator, AnimatorStateInfo>? stateEntered, stateExited;
    /// <summary>Raised whenever the shown frame changes (interface images follow an animator this way).</summary>
    public event Action<Sprite?>? spriteChanged;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controllerField;
        set
        {
            if (ReferenceEquals(controllerField, value)) return;
            // The old state is left while the old controller and parameter values are still in
            // place, so exit behaviours can read them.
            if (state != null) Exit();
            controllerField = value;
            ResetParameters();
            state = null;
            if (controller?.defaultState is { } first) Enter(first, 0f);
        }
    }

    /// <summary>
    /// A controller of another type reads as null here, which leaves the animator without
    /// parameters or states.
    /// </summary>
    AnimatorController? controller => controllerField as AnimatorController;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            // Mixes in whole 16-bit chars, so text beyond ASCII hashes differently from a
            // byte-wise FNV-1a. For "a" the result is 0xE40C292C, which the cast turns into
            // -468965076.
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public Sprite? currentSprite => sprite;
    public string currentStateName => state?.name ?? "";
    public bool hasState => state != null;

    void ResetParameters()
    {
        floats.Clear(); ints.Clear(); bools.Clear();
        if (controller == null) return;
        foreach (var p in controller.parameters)
            switch (p.type)
            {
                case AnimatorControllerParameterType.Float: floats[p.name] = p.defaultFloat; break;
                case AnimatorControllerParameterType.Int: ints[p.name] = p.defaultInt; break;
                // Bool and Trigger parameters both land here.
                default: bools[p.name] = p.defaultBool; break;
            }
    }

    AnimatorControllerParameter? FindParameter(string name, AnimatorControllerParameterType type)
    {
        if (controller != null)
            foreach (var p in controller.parameters)
                if (p.name == name && p.type == type) return p;
        return null;
    }

    /// <summary>
    /// Lookup for the setters: a null result makes them drop the write, so the dictionaries only
    /// hold parameters the controller declares.
    /// </summary>
    AnimatorControllerParameter? Parameter(string name, AnimatorControllerParameterType type)
    {
        if (FindParameter(name, type) is { } found) return found;
        if (warned.Add(name + "/" + type))
            Debug.LogWarning($"Animator \"{gameObject.name}\": parameter \"{name}\" ({type}) does not exist");
        return null;
    }

    public void SetFloat(string name, float value) { if (Parameter(name, AnimatorControllerParameterType.Float) != null) floats[name] = value; }
    public void SetInteger(string name, int value) { if (Parameter(name, AnimatorControllerParameterType.Int) != null) ints[name] = value; }
    public void SetBool(string name, bool value) { if (Parameter(name, AnimatorControllerParameterType.Bool) != null) bools[name] = value; }
    /// <summary>
    /// The trigger stays set until a transition with a condition on it is taken or ResetTrigger is
    /// called, so it may be raised well before it is used.
    /// </summary>
    public void SetTrigger(string name) { if (Parameter(name, AnimatorControllerParameterType.Trigger) != null) bools[name] = true; }
    public void ResetTrigger(string name) { if (Parameter(name, AnimatorControllerParameterType.Trigger) != null) bools[name] = false; }
    /// <summary>Whether the controller has a parameter of that name and type (asking logs nothing).</summary>
    public bool HasParameter(string name, AnimatorControllerParameterType type) => FindParameter(name, type) != null;

    /// <summary>
    /// The getters return zero or false for an unknown name and, unlike the setters, log nothing.
    /// </summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>
    /// Switches to a state at once. normalizedTime in 0..1 sets the position; left out (negative
    /// infinity) it starts a different state from the beginning and leaves the playing one alone.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var target = controller?.FindState(stateName);
        if (target == null)
        {
            Debug.LogWarning($"Animator \"{gameObject.name}\": state \"{stateName}\" could not be found");
            return;
        }
        PlayState(target, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var target = controller?.FindState(stateNameHash);
        if (target == null)
        {
            Debug.LogWarning($"Animator \"{gameObject.name}\": no state with hash {stateNameHash}");
            return;
        }
        PlayState(target, normalizedTime);
    }

    void PlayState(AnimatorState target, float normalizedTime)
    {
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (target == state) return;
            normalizedTime = 0f;
        }
        // An explicit time on the state already playing also goes through Exit and Enter, so its
        // behaviours see a restart.
        if (state != null) Exit();
        Enter(target, normalizedTime);
    }

    /// <summary>Transitions switch states at once (no cross-fade), so an animator is never between two states.</summary>
    public bool IsInTransition(int layerIndex) => false;

    /// <summary>
    /// normalizedTime counts whole loops too: 18 frames at 12 a second last 1.5 s, so a stateTime
    /// of 3.75 gives 2.5, two loops and a half. A state without a clip is treated as one second
    /// long.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (state == null) return default;
        var clip = ClipOf(state);
        float length = clip?.length ?? 1f;
        return new AnimatorStateInfo
        {
            name = state.name,
            shortNameHash = state.nameHash,
            fullPathHash = state.fullPathHash,
            normalizedTime = stateTime / length,
            length = length,
            speed = StateSpeed(state),
            loop = clip?.loop ?? false,
        };
    }

    /// <summary>
    /// A blend tree is asked again on each call, so the clip, and with it the length, can change
    /// between steps as its parameters change.
    /// </summary>
    AnimationClip? ClipOf(AnimatorState s)
    {
        if (s.blendTree != null) return s.blendTree.Pick(GetFloat(s.blendTree.blendParameter), GetFloat(s.blendTree.blendParameterY));
        return s.motion;
    }

    /// <summary>
    /// The named parameter multiplies the state's own speed; if it is not a declared float it reads
    /// as 0 and the state stands still.
    /// </summary>
    float StateSpeed(AnimatorState s) => s.speed * (s.speedParameter.Length > 0 ? GetFloat(s.speedParameter) : 1f);

    /// <summary>
    /// The fields are set before any callback runs, so a behaviour that queries the animator, or
    /// plays another state, finds this entry complete.
    /// </summary>
    void Enter(AnimatorState s, float normalizedTime)
    {
        state = s;
        float length = ClipOf(s)?.length ?? 1f;
        stateTime = normalizedTime * length;
        lastNormalized = normalizedTime;
        var info = GetCurrentAnimatorStateInfo(0);
        // Events exactly at the entry point fire on the first step.
        eventCursor = stateTime - 1e-6f;
        foreach (var b in s.behaviours)
        {
            b.OnStateEnter(this, info, 0);
            // A behaviour that plays another state has entered it already; this entry is over.
            if (!ReferenceEquals(state, s)) return;
        }
        stateEntered?.Invoke(this, info);
        ShowFrame();
    }

    /// <summary>
    /// Only notifies; state still points at the state being left, so the caller must follow with
    /// Enter or clear the field.
    /// </summary>
    void Exit()
    {
        var info = GetCurrentAnimatorStateInfo(0);
        var s = state!;
        foreach (var b in s.behaviours) b.OnStateExit(this, info, 0);
        stateExited?.Invoke(this, info);
    }

    /// <summary>
    /// Time in the state up to which events have been fired. Right after Enter it lies just below
    /// stateTime, which lets the first step include an event at the entry point itself.
    /// </summary>
    float eventCursor;

    /// <summary>Advances playback by a frame's time (the animation system calls this).</summary>
    internal void Step(float deltaTime)
    {
        if (state == null) return;
        var clip = ClipOf(state);
        float length = clip?.length ?? 1f;
        float before = stateTime;
        var current = state;
        // The three factors multiply: a 0.1 s frame at animator speed 2 and state speed 0.5
        // advances 0.1 s. If the product is zero or negative, no events fire in this step.
        stateTime += deltaTime * speed * StateSpeed(state);
        if (clip != null && stateTime > before) FireEvents(clip, before, stateTime);
        if (!ReferenceEquals(state, current)) return; // an event handler played another state
        float normalized = stateTime / length;
        var info = GetCurrentAnimatorStateInfo(0);
        foreach (var b in current.behaviours)
        {
            b.OnStateUpdate(this, info, 0);
            if (!ReferenceEquals(state, current)) return; // a behaviour played another state
        }

        var next = FindTransition(lastNormalized, normalized);
        // Stored before a transition is taken, because Enter sets its own value for the new state.
        lastNormalized = normalized;
        if (next != null)
        {
            // Done before Exit and Enter, so a trigger raised by their callbacks survives for a
            // later step.
            ConsumeTriggers(next);
            Exit();
            Enter(next.destinationState, 0f);
            return;
        }
        ShowFrame();
    }

    /// <summary>
    /// Sends the events in the window after from and up to and including to. With one end open,
    /// consecutive steps share a boundary without firing an event on it twice.
    /// </summary>
    void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.events.Count == 0) return;
        float length = clip.length;
        from = Math.Min(from, eventCursor);
        // Moved before anything is sent: a handler may play another state, and the cursor Enter
        // sets for it must not be overwritten afterwards.
        eventCursor = to;
        if (!clip.loop)
        {
            foreach (var e in clip.events)
                if (e.time > from && e.time <= to) Send(e);
            return;
        }
        // Walk each loop the step passes through.
        float loopStart = MathF.Floor(from / length) * length;
        // With a 1.5 s clip and a step from 1.4 to 1.6, the walk tries loop starts 0 and 1.5; an
        // event at 0.05 falls at 1.55 in the second and fires. A step longer than the clip fires
        // an event once for each time it is passed.
        for (; loopStart <= to; loopStart += length)
            foreach (var e in clip.events)
            {
                float t = loopStart + e.time;
                if (t > from && t <= to) Send(e);
            }
    }

    // Receivers by component type and function name, with the type of their one parameter (null for none).
    readonly Dictionary<(Type, string), (MethodInfo? method, Type? parameter)> methods = new();
    /// <summary>
    /// Reused between sends to avoid a new list per event; the sending flag marks it as taken.
    /// </summary>
    readonly List<Behaviour> receivers = new();
    bool sending;

    /// <summary>
    /// Calls the named method on every component of the object that has one, not just the first.
    /// </summary>
    void Send(AnimationEvent e)
    {
        bool found = false;
        // A receiver may send another event from this animator: that one gets a list of its own.
        var components = sending ? new List<Behaviour>() : receivers;
        bool outer = !sending;
        sending = true;
        gameObject.GetComponents(components);
        foreach (var component in components)
        {
            var key = (component.GetType(), e.functionName);
            if (!methods.TryGetValue(key, out var entry))
            {
                var found0 = FindMethod(component.GetType(), e.functionName);
                var ps = found0?.GetParameters();
                entry = (found0, ps is { Length: > 0 } ? ps[0].ParameterType : null);
                // Misses are stored too, with a null method, so reflection searches once per
                // component type and name.
                methods[key] = entry;
            }
            var (m, parameter) = entry;
            if (m == null) continue;
            found = true;
            object?[] args = parameter == null ? Array.Empty<object>() : new object?[]
            {
                parameter == typeof(int) ? e.intParameter :
                parameter == typeof(float) ? e.floatParameter :
                parameter == typeof(string) ? e.stringParameter : e,
            };
            // Reflection wraps whatever the receiver throws; the inner exception is logged and the
            // remaining receivers are still called.
            try { m.Invoke(component, args); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
        }
        components.Clear();
        // A nested send leaves the flag alone, since the outer one is still walking the shared
        // list.
        if (outer) sending = false;
        if (!found) Debug.LogWarning($"Animator \"{gameObject.name}\": animation event \"{e.functionName}\" has no receiver");
    }

    static MethodInfo? FindMethod(Type type, string name)
    {
        // Goes from the most derived type upwards one level at a time, which also finds private
        // methods of base classes, and stops before Behaviour so the engine's own methods cannot
        // be called by an event. Overloads with other parameters are skipped.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float)
                    || ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(AnimationEvent))) return m;
            }
        return null;
    }

    /// <summary>
    /// The first transition that passes wins, so list order is priority, and any-state transitions
    /// come before the state's own.
    /// </summary>
    AnimatorStateTransition? FindTransition(float before, float after)
    {
        var c = controller!;
        foreach (var t in c.anyStateTransitions)
            if ((t.canTransitionToSelf || t.destinationState != state) && Passes(t, before, after)) return t;
        foreach (var t in state!.transitions)
            if (Passes(t, before, after)) return t;
        return null;
    }

    bool Passes(AnimatorStateTransition t, float before, float after)
    {
        // With neither an exit time nor a condition there is nothing to wait for, and such a
        // transition is not taken.
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (t.hasExitTime)
        {
            // An exit time below 1 passes once per loop, in the step that crosses it: for 0.75,
            // going from 1.7 to 1.8 raises the floor from 0 to 1, while 1.8 to 1.9 leaves it at 1.
            // The conditions must hold in that same step, or the next chance is a loop later. From
            // 1 upwards it counts total playback and stays reached.
            bool reached = t.exitTime >= 1f
                ? after >= t.exitTime
                : after >= t.exitTime && MathF.Floor(after - t.exitTime) > MathF.Floor(before - t.exitTime);
            if (!reached) return false;
        }
        foreach (var cond in t.conditions)
            if (!Holds(cond)) return false;
        return true;
    }

    /// <summary>
    /// The dictionary that holds the name decides the comparison, and a mode that does not suit the
    /// type fails. Equality exists for ints only, with the threshold cut to a whole number, so 2.7
    /// compares as 2.
    /// </summary>
    bool Holds(AnimatorCondition c)
    {
        if (ints.TryGetValue(c.parameter, out int i))
            return c.mode switch
            {
                AnimatorConditionMode.Greater => i > c.threshold,
                AnimatorConditionMode.Less => i < c.threshold,
                AnimatorConditionMode.Equals => i == (int)c.threshold,
                AnimatorConditionMode.NotEqual => i != (int)c.threshold,
                _ => false,
            };
        if (floats.TryGetValue(c.parameter, out float f))
            return c.mode switch
            {
                AnimatorConditionMode.Greater => f > c.threshold,
                AnimatorConditionMode.Less => f < c.threshold,
                _ => false,
            };
        // A name found nowhere reads as false, so an IfNot condition on it holds.
        bool b = bools.TryGetValue(c.parameter, out var v) && v;
        return c.mode switch
        {
            AnimatorConditionMode.If => b,
            AnimatorConditionMode.IfNot => !b,
            _ => false,
        };
    }

    /// <summary>
    /// Clears just the triggers named by the taken transition; plain bools and other raised
    /// triggers keep their values.
    /// </summary>
    void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var cond in t.conditions)
            foreach (var p in controller!.parameters)
                if (p.name == cond.parameter && p.type == AnimatorControllerParameterType.Trigger)
                    bools[p.name] = false;
    }

    void ShowFrame()
    {
        if (state == null) return;
        var clip = ClipOf(state);
        var next = clip?.FrameAt(stateTime / clip.length);
        // Without a frame the last picture stays up, and an unchanged one is not assigned or
        // announced again.
        if (next == null || ReferenceEquals(next, sprite)) return;
        sprite = next;
        if (TryGetComponent<SpriteRenderer>(out var renderer)) renderer.sprite = next;
        spriteChanged?.Invoke(next);
    }

    protected override void OnEnable() => AnimationSystem.Register(this);
    /// <summary>
    /// Only the stepping ends; state, time and parameters are kept, so playback carries on from
    /// there when enabled again.
    /// </summary>
    protected override void OnDisable() => AnimationSystem.Unregister(this);
    /// <summary>
    /// May follow OnDisable; removing an animator that is no longer listed does nothing.
    /// </summary>
    protected override void OnDestroy() => AnimationSystem.Unregister(this);
}
