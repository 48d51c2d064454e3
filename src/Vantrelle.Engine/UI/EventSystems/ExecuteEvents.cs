using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>Finds and calls event handlers on an object or its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>The object itself or its nearest ancestor with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        foreach (var h in go.GetComponents<T>())
            if (h is not Behaviour b || b.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls the handlers of type T on this object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        if (go == null || !go.IsAlive || !go.activeInHierarchy) return false;
        bool any = false;
        foreach (var h in go.GetComponents<T>())
        {
            if (h is Behaviour b && !b.isActiveAndEnabled) continue;
            any = true;
            try { call(h); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }

    /// <summary>Calls the nearest handler of type T from the object upward; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target == null) return null;
        Execute(target, call);
        return target;
    }
}
