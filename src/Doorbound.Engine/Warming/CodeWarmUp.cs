using System.Reflection;
using System.Runtime.CompilerServices;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Warming;

/// <summary>
/// Compiles, on the calling thread, the code a scene's components will run, so that their first callbacks on the
/// world's thread find it compiled instead of waiting for the JIT. A level that brings a new kind of component (the
/// first portal, the first guard, a patrol's walking area) otherwise compiles 20-40 methods inside the frame that
/// puts it into the world and the one after: 2-5 ms of a frame. From the component types in the trees (their own
/// methods and those of the types the compiler made for them: routines' iterators, lambdas) it follows the calls
/// their bodies make into our code and Jitter2, and into framework generics over value types, which no precompiled
/// image holds; the framework's own precompiled code is left alone. Only compiles: nothing is called and no static
/// constructor runs, so what the world does is the same with or without it. A method is compiled once per process.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
                                          BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly object Gate = new();
    private static readonly HashSet<Type> TypesDone = new();
    private static readonly HashSet<MethodBase> MethodsDone = new();

    /// <summary>How many methods the warm-ups of this process have compiled (or found already compiled).</summary>
    public static int Prepared { get { lock (Gate) return MethodsDone.Count; } }

    /// <summary>Compiles what the components of the trees run (see the type's summary); what an earlier call compiled is skipped.</summary>
    public static void Prepare(IReadOnlyList<SceneObject> roots)
    {
        var types = new List<Type>();
        foreach (var root in roots) Collect(root, types);
        lock (Gate)
        {
            var queue = new Queue<MethodBase>();
            foreach (var type in types) EnqueueDeclared(type, queue);
            while (queue.Count > 0)
            {
                var method = queue.Dequeue();
                Compile(method);
                foreach (var called in CalledMethods.Of(method))
                    if (NeedsCompiling(called) && MethodsDone.Add(called)) queue.Enqueue(called);
            }
        }
    }

    private static void Collect(SceneObject o, List<Type> types)
    {
        foreach (var c in o.Components)
            for (var t = c.GetType(); t != typeof(Component) && t != typeof(object) && t is not null; t = t.BaseType)
                if (!types.Contains(t)) types.Add(t);
        foreach (var child in o.Children) Collect(child, types);
    }

    private static void EnqueueDeclared(Type type, Queue<MethodBase> queue)
    {
        if (type.ContainsGenericParameters || !TypesDone.Add(type)) return;
        foreach (var method in type.GetMethods(Declared))
            if (NeedsCompiling(method) && MethodsDone.Add(method)) queue.Enqueue(method);
        foreach (var ctor in type.GetConstructors(Declared))
            if (!ctor.IsStatic && NeedsCompiling(ctor) && MethodsDone.Add(ctor)) queue.Enqueue(ctor);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) EnqueueDeclared(nested, queue);
    }

    // Methods with a body of IL, closed, not static constructors; of the framework only generic code over value
    // types (the rest is precompiled in its image and never waits for the JIT).
    private static bool NeedsCompiling(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true }) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if (method.DeclaringType is not { } type) return false;
        if (!IsFramework(type.Assembly)) return true;
        return HasValueTypeArgument(type) || (method.IsGenericMethod && method.GetGenericArguments().Any(a => a.IsValueType));
    }

    private static bool HasValueTypeArgument(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsGenericType && t.GetGenericArguments().Any(a => a.IsValueType)) return true;
        return false;
    }

    private static bool IsFramework(Assembly assembly)
    {
        if (assembly == typeof(object).Assembly) return true;
        string name = assembly.GetName().Name ?? "";
        return name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal) ||
               name is "System" or "netstandard" or "mscorlib";
    }

    private static void Compile(MethodBase method)
    {
        try
        {
            // Without an entry point of its own yet (a virtual method, until its type is first used), a method is
            // passed over by PrepareMethod: asking for its address makes one.
            method.MethodHandle.GetFunctionPointer();
        }
        catch (Exception)
        {
            // Shared generic code has no single address; PrepareMethod below compiles it all the same.
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // Only a head start: a method that cannot be compiled ahead is compiled when it is first called.
        }
    }
}
