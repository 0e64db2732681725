using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Compiles the methods of a program's own assemblies (the one given and those it uses, down the references, that
/// name the same product) on a worker of low priority, so a screen, a placement or a clear met for the first time
/// does not hold up its frame while its code is compiled; the window host's own assembly with them. Once a process:
/// compiled code stays with it. A method compiled ahead of time is only looked up. Generic code is compiled for
/// the arguments these assemblies call it with, where the arguments need code of their own, unless it was compiled
/// ahead of time with them. The native functions the host calls are bound before (see <see cref="NativeEntryPoints"/>).
/// </summary>
internal static class CodeWarmUp
{
    private static int _started;

    public static void Start(Assembly program)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || Interlocked.Exchange(ref _started, 1) == 1) return;
        var worker = new Thread(() =>
        {
            // the host's own code is what calls native functions; binding them is quick, and a frame soon after the
            // start may call one for the first time
            var host = typeof(CodeWarmUp).Assembly;
            NativeEntryPoints.BindCalledBy(NativeEntryPoints.DeclaredIn(new[] { host }));
            // the host's own code too: a screen met for the first time may draw with a part of it not yet used
            var assemblies = OwnAssemblies(program);
            if (!assemblies.Contains(host)) assemblies.Add(host);
            Compile(assemblies);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "code warm-up",
        };
        worker.Start();
    }

    /// <summary>The program's assembly and those it reaches through references that name the same product.</summary>
    public static List<Assembly> OwnAssemblies(Assembly program)
    {
        var product = program.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        var found = new List<Assembly> { program };
        var seen = new HashSet<string>(StringComparer.Ordinal) { program.GetName().Name ?? "" };
        for (int i = 0; i < found.Count && product != null; i++)
        {
            foreach (var name in found[i].GetReferencedAssemblies())
            {
                if (name.Name == null || !seen.Add(name.Name)) continue;
                Assembly used;
                try { used = Assembly.Load(name); }
                catch (Exception e) when (e is IOException or BadImageFormatException) { continue; }
                if (used.GetCustomAttribute<AssemblyProductAttribute>()?.Product == product) found.Add(used);
            }
        }
        return found;
    }

    /// <summary>
    /// Compiles every method the assemblies declare, then the methods of constructed generic types and the generic
    /// methods that those call with arguments that need code of their own (value types of these assemblies, or
    /// types built on them; any type for generic code of these assemblies), and so on down what those call. Returns
    /// how many methods were compiled.
    /// </summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        var own = new HashSet<Assembly>(assemblies);
        var calls = new IlCalls();
        var called = new List<MethodBase>();
        var next = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var types = new HashSet<Type>();
        int compiled = 0;
        long tidied = GC.GetAllocatedBytesForCurrentThread();
        var walked = new HashSet<Assembly>(own.Where(a => !Precompiled(a)));
        foreach (var method in NativeEntryPoints.DeclaredIn(own))
        {
            if (!Prepare(method)) continue;
            compiled++;
            if (!walked.Contains(method.Module.Assembly)) continue;
            calls.Read(method, called);
            Tidy(ref tidied);
        }
        for (int depth = 0; depth < GenericDepth && called.Count > 0; depth++)
        {
            next.Clear();
            foreach (var callee in called)
            {
                if (!NeedsCodeOfItsOwn(callee, own) || !seen.Add(callee) || !Prepare(callee)) continue;
                compiled++;
                calls.Read(callee, next);
                Tidy(ref tidied);
                if (types.Add(callee.DeclaringType!)) Met(callee.DeclaringType!, own, next);
                DefaultComparer(callee, next);
            }
            (called, next) = (next, called);
        }
        return compiled;
    }

    // An assembly compiled ahead of time carries the generic code it calls over its own types, compiled with it: what
    // it calls is not walked (which would only load the types and make garbage).
    internal static bool Precompiled(Assembly assembly)
    {
        try
        {
            using var file = File.OpenRead(assembly.Location);
            using var image = new PEReader(file);
            return image.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException) { return false; }
    }

    // The walk's garbage (method bodies read, methods looked up) is collected as it goes, a little at a time: an idle
    // game allocates nothing, so no collection would come after to take it, and it would stay in the process.
    private const long TidyBytes = 1 << 20;

    private static void Tidy(ref long tidied)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now - tidied < TidyBytes) return;
        tidied = now;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    // A constructed type met for the first time: its static constructor runs at its first use, which no body names;
    // and a generic type of these assemblies is called through its base too, whose method is what a body names.
    private static void Met(Type type, HashSet<Assembly> own, List<MethodBase> next)
    {
        if (type.TypeInitializer is { } initializer) next.Add(initializer);
        if (own.Contains(type.Assembly)) next.AddRange(type.GetMethods(NativeEntryPoints.Declared));
    }

    // A collection keyed by a value type compares through the default comparer made for the key, a type no body
    // names: it is made here, as its first use would make it, and its methods are followed.
    private static void DefaultComparer(MethodBase method, List<MethodBase> next)
    {
        if (method is not MethodInfo { Name: "get_Default", IsStatic: true } getter || getter.DeclaringType is not { IsConstructedGenericType: true } type) return;
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(EqualityComparer<>) && definition != typeof(Comparer<>)) return;
        object? comparer;
        try { comparer = getter.Invoke(null, null); }
        catch (Exception e) when (e is not OutOfMemoryException) { return; }
        if (comparer == null) return;
        next.AddRange(comparer.GetType().GetMethods(NativeEntryPoints.Declared & ~BindingFlags.Static));
    }

    // deep enough for a game's collection of its own keys (a lookup, its search, the key's comparer)
    private const int GenericDepth = 6;

    private static bool NeedsCodeOfItsOwn(MethodBase method, HashSet<Assembly> own)
    {
        if (method.ContainsGenericParameters || method.DeclaringType is not { } type) return false;
        if (!method.IsGenericMethod && !type.IsConstructedGenericType) return false;
        if (own.Contains(type.Assembly)) return true;
        foreach (var argument in type.GetGenericArguments()) if (HoldsOwnValueType(argument, own)) return true;
        if (method.IsGenericMethod) foreach (var argument in method.GetGenericArguments()) if (HoldsOwnValueType(argument, own)) return true;
        return false;
    }

    // a value type of these assemblies, or a constructed type over one
    private static bool HoldsOwnValueType(Type type, HashSet<Assembly> own)
    {
        if (type.HasElementType) return HoldsOwnValueType(type.GetElementType()!, own);
        if (own.Contains(type.Assembly)) return type.IsValueType;
        if (type.IsConstructedGenericType) foreach (var argument in type.GetGenericArguments()) if (HoldsOwnValueType(argument, own)) return true;
        return false;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        // a method the compiler turns down is compiled at its first call, as it would have been
        try
        {
            // a virtual method is given an entry of its own only when one is asked for, and the runtime does not
            // compile one that has none yet
            method.MethodHandle.GetFunctionPointer();
            var instantiation = Instantiation(method);
            if (instantiation.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }

    // the type's generic arguments, then the method's
    private static RuntimeTypeHandle[] Instantiation(MethodBase method)
    {
        var ofType = method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : Type.EmptyTypes;
        var ofMethod = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
        if (ofType.Length + ofMethod.Length == 0) return Array.Empty<RuntimeTypeHandle>();
        var handles = new RuntimeTypeHandle[ofType.Length + ofMethod.Length];
        for (int i = 0; i < ofType.Length; i++) handles[i] = ofType[i].TypeHandle;
        for (int i = 0; i < ofMethod.Length; i++) handles[ofType.Length + i] = ofMethod[i].TypeHandle;
        return handles;
    }
}
