using System.Reflection;
using System.Runtime.InteropServices;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Binds the native functions that given methods call, ahead of their first call: those they call directly, and
/// those called by a managed overload they call that is declared beside a native function they call directly (as
/// a binding's overloads are). The runtime binds a native function at its first call, and allocates the library's
/// name on the calling thread as it does; bound here, on a worker, a frame that calls one for the first time (the
/// first backdrop drawn, the first material shader) allocates nothing.
/// </summary>
internal static class NativeEntryPoints
{
    /// <summary>Binds what the methods call; returns how many native functions were bound.</summary>
    public static int BindCalledBy(IEnumerable<MethodBase> methods)
    {
        var scan = new Scan();
        foreach (var method in methods) scan.Method(method, direct: true);
        scan.Overloads();
        return scan.Bound;
    }

    /// <summary>What a type declares itself, of every kind: instance and static, public and not.</summary>
    public const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Every method and constructor the assemblies declare, generic or not.</summary>
    public static IEnumerable<MethodBase> DeclaredIn(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type == null || type.IsInterface) continue;
                foreach (var method in type.GetMethods(Declared)) yield return method;
                foreach (var constructor in type.GetConstructors(Declared)) yield return constructor;
            }
        }
    }

    private sealed class Scan
    {
        private readonly IlCalls _calls = new();
        private readonly List<MethodBase> _called = new();
        private readonly HashSet<MethodBase> _seen = new();
        private readonly HashSet<Type> _binding = new();
        private readonly List<MethodBase> _managed = new();

        public int Bound { get; private set; }

        public void Method(MethodBase method, bool direct)
        {
            _called.Clear();
            _calls.Read(method, _called);
            foreach (var callee in _called) Called(callee, direct);
        }

        // the managed methods called that sit beside a native function called directly, one level down
        public void Overloads()
        {
            foreach (var method in _managed)
                if (method.DeclaringType is { } type && _binding.Contains(type)) Method(method, direct: false);
        }

        private void Called(MethodBase callee, bool direct)
        {
            if (!_seen.Add(callee)) return;
            if (!IsNative(callee))
            {
                if (direct) _managed.Add(callee);
                return;
            }
            if (callee.DeclaringType is { } type) _binding.Add(type);
            // a function missing from the library fails at its call, as it would have
            try
            {
                Marshal.Prelink((MethodInfo)callee);
                Bound++;
            }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }

        private static bool IsNative(MethodBase method) => method is MethodInfo && (method.Attributes & MethodAttributes.PinvokeImpl) != 0;
    }
}
