using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Compiles the methods of a program's own assemblies (the one given and those it uses, down the references, that
/// name the same product) on a worker of low priority, so a screen, a placement or a clear met for the first time
/// does not hold up its frame while its code is compiled. Once a process: compiled code stays with it. A method
/// compiled ahead of time is only looked up; generic code is left to its first call. The native functions the host
/// calls are bound before (see <see cref="NativeEntryPoints"/>).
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
            NativeEntryPoints.BindCalledBy(NativeEntryPoints.DeclaredIn(new[] { typeof(CodeWarmUp).Assembly }));
            Compile(OwnAssemblies(program));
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

    public static void Compile(IEnumerable<Assembly> assemblies)
    {
        foreach (var method in NativeEntryPoints.DeclaredIn(assemblies)) Prepare(method);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        // a method the compiler turns down is compiled at its first call, as it would have been
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }
}
