using System.Reflection;
using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>Puts a measurement around every step of a host's frame (the tools' probe; the game never uses it).</summary>
internal static class FrameProbe
{
    /// <summary>
    /// Replaces each step's work with <paramref name="wrap"/>(step index, its work, or <paramref name="replace"/>'s
    /// stand-in for it when that gives one). Returns the steps' names in order.
    /// </summary>
    public static string[] Wrap(EngineHost host, Func<int, Action, Action> wrap, Func<string, Action?>? replace = null)
    {
        var field = typeof(EngineHost).GetField("_frame", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var frame = (FrameSystem[])field.GetValue(host)!;
        var wrapped = new FrameSystem[frame.Length];
        for (int i = 0; i < frame.Length; i++)
            wrapped[i] = new FrameSystem(frame[i].name, wrap(i, replace?.Invoke(frame[i].name) ?? frame[i].run));
        field.SetValue(host, wrapped);
        return frame.Select(f => f.name).ToArray();
    }
}
