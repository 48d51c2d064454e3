using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Vantrelle.Engine.Core;

/// <summary>
/// Finds class-level state that would leak from one host to the next: every static field of an assembly that can
/// change (not readonly, or a readonly collection) and that no [ResetOnHostStart] method touches, directly or
/// through the methods of the same assembly it calls. A field meant to outlive hosts (a cache of immutable data)
/// says so with [KeptAcrossHosts]. A debug build runs the check as the first host starts and logs a warning
/// naming each such field.
/// </summary>
public static class StaticStateCheck
{
    private static readonly Dictionary<int, OpCode> OneByte = new(), TwoByte = new();
    private static readonly HashSet<Assembly> Checked = new();

    static StaticStateCheck()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = unchecked((ushort)op.Value);
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }

    /// <summary>The uncovered fields of <paramref name="assembly"/>, as "Type.field", sorted.</summary>
    public static IReadOnlyList<string> Uncovered(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }

        var touched = new HashSet<FieldInfo>();
        var visited = new HashSet<MethodBase>();
        const BindingFlags all = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all))
                if (m.IsStatic && m.IsDefined(typeof(ResetOnHostStartAttribute), false)) Walk(m, assembly, touched, visited);
        }

        var found = new List<string>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            if (type.IsEnum || typeof(Delegate).IsAssignableFrom(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || !IsMutable(f) || touched.Contains(f)) continue;
                if (f.IsDefined(typeof(KeptAcrossHostsAttribute), false) || KeptProperty(type, f)) continue;
                if (f.Name.StartsWith("<>", StringComparison.Ordinal)) continue;   // the compiler's cached lambdas
                found.Add($"{type.FullName}.{DisplayName(f)}");
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Logs one warning per uncovered field of each loaded assembly that uses the engine (once a process).</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    internal static void WarnOnce(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
        {
            lock (Checked)
                if (!Checked.Add(asm)) continue;
            IReadOnlyList<string> fields;
            try { fields = Uncovered(asm); }
            catch (Exception e) when (e is BadImageFormatException or ArgumentException or InvalidOperationException)
            {
                Debug.LogWarning($"Static state check of {asm.GetName().Name} failed: {e.Message}");
                continue;
            }
            foreach (var f in fields)
                Debug.LogWarning($"Static state: {f} is not reset by any [ResetOnHostStart] method, so it outlives the host");
        }
    }

    private static bool IsMutable(FieldInfo f)
    {
        if (!f.IsInitOnly) return true;
        var t = f.FieldType;
        if (t.IsArray) return false;   // lookup tables filled once
        // A field typed as a read-only interface says it is not written.
        return t.IsGenericType && !t.IsInterface && t.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent";
    }

    private static bool KeptProperty(Type type, FieldInfo f)
    {
        string name = DisplayName(f);
        if (name == f.Name) return false;
        var p = type.GetProperty(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return p != null && p.IsDefined(typeof(KeptAcrossHostsAttribute), false);
    }

    /// <summary>An auto-property's backing field goes by the property's name.</summary>
    private static string DisplayName(FieldInfo f)
    {
        string n = f.Name;
        if (n.StartsWith('<'))
        {
            int end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }

    private static void Walk(MethodBase method, Assembly assembly, HashSet<FieldInfo> touched, HashSet<MethodBase> visited)
    {
        if (!visited.Add(method)) return;
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { return; }
        if (il == null) return;
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            OpCode op;
            int code = il[pos++];
            if (code == 0xFE)
            {
                if (pos >= il.Length || !TwoByte.TryGetValue(il[pos++], out op)) return;
            }
            else if (!OneByte.TryGetValue(code, out op)) return;

            int operand = OperandSize(op.OperandType, il, pos);
            if (operand < 0 || pos + operand > il.Length) return;
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok)
            {
                int token = BitConverter.ToInt32(il, pos);
                try
                {
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    if (member is FieldInfo field && field.IsStatic) touched.Add(field);
                    else if (member is MethodBase callee && callee.Module.Assembly == assembly)
                    {
                        Walk(callee, assembly, touched, visited);
                        // A property setter or a lambda's body reached through its closure counts too.
                        if (callee.DeclaringType is { } owner && owner.IsDefined(typeof(CompilerGeneratedAttribute), false))
                            foreach (var inner in owner.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                                Walk(inner, assembly, touched, visited);
                    }
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException) { }
            }
            pos += operand;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int pos) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => pos + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, pos) : -1,
        _ => 4,
    };
}
