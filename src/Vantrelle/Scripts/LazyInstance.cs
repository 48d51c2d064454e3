using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The lazy look-up of a scene's one component of a kind, cached until that component is destroyed.</summary>
internal static class LazyInstance
{
    public static T? Get<T>(ref T? cache) where T : Component
    {
        if (cache != null && cache.IsAlive) return cache;
        cache = EngineObject.FindObjectOfType<T>();
        if (cache == null)
            Debug.LogError($"{typeof(T).Name}: one active instance of {typeof(T).Name} is needed in the scene, and there is none.");
        return cache;
    }

    /// <summary>The same look-up without the error, for callers that go on fine without one.</summary>
    public static T? Quiet<T>(ref T? cache) where T : Component
    {
        if (cache != null && cache.IsAlive) return cache;
        cache = EngineObject.FindObjectOfType<T>();
        return cache;
    }
}
