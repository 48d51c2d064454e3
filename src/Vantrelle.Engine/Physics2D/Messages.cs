using System.Collections.Concurrent;
using System.Reflection;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Physics2D;

/// <summary>
/// Calls a message method by name (e.g. "OnTriggerEnter2D") on every behaviour of an object that declares it, with
/// no argument or one argument. Methods are found once per type.
/// </summary>
internal static class Messages
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    public static void Send(GameObject go, string method, object? arg)
    {
        if (!go.IsAlive) return;
        foreach (var b in go.GetComponents<Behaviour>())
        {
            if (!b.IsAlive) continue;
            var m = Find(b.GetType(), method);
            if (m == null) continue;
            try
            {
                m.Invoke(b, m.GetParameters().Length == 0 ? null : new[] { arg });
            }
            catch (TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
            }
        }
    }

    static MethodInfo? Find(Type type, string name) => cache.GetOrAdd((type, name), key =>
    {
        for (var t = key.Item1; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(Collider2D))))
                    return m;
            }
        }
        return null;
    });
}
