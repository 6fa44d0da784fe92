using System.Reflection;
using System.Reflection.Emit;

namespace Doorbound.Engine.Warming;

/// <summary>The methods a method's body names (calls, constructions, delegates made from methods), read from its IL.</summary>
internal static class CalledMethods
{
    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];

    static CalledMethods()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            ushort value = unchecked((ushort)op.Value);
            if (op.Size == 1) OneByte[value] = op;
            else TwoByte[value & 0xFF] = op;
        }
    }

    /// <summary>Every method the body of method names that can be resolved to a closed method; nothing for a method without IL.</summary>
    public static IEnumerable<MethodBase> Of(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { yield break; }
        if (il is null) yield break;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        Type? constrained = null;
        while (at < il.Length)
        {
            OpCode op;
            byte first = il[at++];
            if (first == 0xFE)
            {
                if (at >= il.Length) yield break;
                op = TwoByte[il[at++]];
            }
            else op = OneByte[first];
            if (op.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                var named = Resolve(() => method.Module.ResolveMethod(BitConverter.ToInt32(il, at), typeArgs, methodArgs));
                // A call on a value type through an interface (a struct enumerator's Dispose in a foreach) runs the
                // value type's own method, which is the one to compile.
                if (named is MethodInfo virt && constrained is { IsValueType: true } target) named = Implementation(target, virt) ?? named;
                if (named is not null) yield return named;
                constrained = null;
            }
            else if (op == OpCodes.Constrained && at + 4 <= il.Length)
                constrained = Resolve(() => method.Module.ResolveType(BitConverter.ToInt32(il, at), typeArgs, methodArgs));
            at += OperandSize(op, il, at);
        }
    }

    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try { return resolve(); }
        catch (Exception) { return null; } // a member of an assembly not loaded, or a form reflection cannot name
    }

    private static MethodInfo? Implementation(Type type, MethodInfo method)
    {
        if (type.ContainsGenericParameters) return null;
        if (method.DeclaringType is { IsInterface: true } face)
        {
            InterfaceMapping map;
            try { map = type.GetInterfaceMap(face); }
            catch (Exception) { return null; } // the value type does not implement it (the call would fail too)
            int i = Array.IndexOf(map.InterfaceMethods, method);
            return i >= 0 ? map.TargetMethods[i] : null;
        }
        var parameters = method.GetParameters().Select(p => p.ParameterType).ToArray();
        return Resolve(() => type.GetMethod(method.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters));
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
