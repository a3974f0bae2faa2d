using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Compiles code ahead of its first call, on a worker. The window's thread would otherwise compile the drawing,
/// text, texture and input code in the first frame, after the window has opened, while the player looks at an
/// empty window; a worker can do it while the window is still opening. Calls into the native library are bound
/// ahead too (their marshalling stubs compiled), for the functions this code calls.
/// </summary>
internal static class Precompiler
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Compiles every method of <paramref name="types"/> (nested types included) and what they call in
    /// <paramref name="native"/> (the library's bindings), down to the native functions, which are bound.
    /// </summary>
    public static Task Begin(Assembly native, params Type[] types) => Task.Run(() =>
    {
        var seen = new HashSet<MethodBase>();
        var work = new Stack<MethodBase>();
        foreach (var type in types.SelectMany(Nested))
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                if (seen.Add(method)) work.Push(method);
        while (work.TryPop(out var method))
        {
            if (method.ContainsGenericParameters || method.IsAbstract || method is ConstructorInfo { IsStatic: true }) continue;
            Prepare(method);
            foreach (var callee in Callees(method))
                if (callee.Module.Assembly == native && seen.Add(callee)) work.Push(callee);
        }
    });

    private static IEnumerable<Type> Nested(Type type) => type.GetNestedTypes(Declared).SelectMany(Nested).Prepend(type).Where(t => !t.ContainsGenericParameters);

    private static void Prepare(MethodBase method)
    {
        try
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) { if (method is MethodInfo info) Marshal.Prelink(info); }
            else if (!method.ContainsGenericParameters && method.GetMethodBody() != null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        // Compiling ahead is only a saving: what cannot be compiled here is compiled when first called, as always.
        catch (Exception) { }
    }

    /// <summary>The methods <paramref name="method"/>'s code calls directly, read from its instructions.</summary>
    internal static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { yield break; }
        if (il == null) yield break;
        for (int at = 0; at < il.Length;)
        {
            OpCode op;
            if (il[at] == 0xFE && at + 1 < il.Length) { op = TwoByte[il[at + 1]]; at += 2; }
            else op = OneByte[il[at++]];
            int size = OperandSize(op, il, at);
            if (size < 0) yield break;
            if ((op.Value == OpCodes.Call.Value || op.Value == OpCodes.Callvirt.Value || op.Value == OpCodes.Newobj.Value) && at + 4 <= il.Length)
            {
                MethodBase? callee = null;
                try { callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, at), method.DeclaringType?.GetGenericArguments(), null); }
                catch (Exception) { }
                if (callee != null) yield return callee;
            }
            at += size;
        }
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };

    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static Precompiler()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            ushort value = unchecked((ushort)op.Value);
            if (op.Size == 1) OneByte[value] = op;
            else TwoByte[value & 0xFF] = op;
        }
    }
}
