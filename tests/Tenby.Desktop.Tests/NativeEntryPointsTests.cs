using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

public sealed class NativeEntryPointsTests
{
    // The runtime allocates on the thread that first calls a native function, as it binds it; one bound ahead
    // allocates nothing at its first call, whether called directly or through an overload of the binding. A
    // function the library lacks is not bound and fails at its call, as it would have.
    [Fact]
    public void A_native_function_bound_ahead_allocates_nothing_at_its_first_call()
    {
        int bound = NativeEntryPoints.BindCalledBy(new[] { Of(nameof(Calls.Direct)), Of(nameof(Calls.ThroughOverload)), Of(nameof(Calls.Missing)) });
        Assert.Equal(2, bound);
        foreach (var name in new[] { nameof(Calls.Direct), nameof(Calls.ThroughOverload), nameof(Calls.Unbound), nameof(Calls.Missing) })
            RuntimeHelpers.PrepareMethod(Of(name).MethodHandle);

        Assert.Equal(0, FirstCallAllocation(Calls.Direct));
        Assert.Equal(0, FirstCallAllocation(Calls.ThroughOverload));
        // the same call not bound ahead: what the binding spares
        Assert.True(FirstCallAllocation(Calls.Unbound) > 0);
        Assert.Throws<EntryPointNotFoundException>(() => Calls.Missing());
    }

    private static MethodInfo Of(string name) => typeof(Calls).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

    private static long FirstCallAllocation(Func<int> call)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        int result = call();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(result >= 0);
        return allocated;
    }

    private static class Calls
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Direct() => Binding.ProcessId();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int ThroughOverload() => Binding.ParentProcessId(1);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Unbound() => Binding.UserId();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Missing() => Binding.NotInTheLibrary();
    }

    // a binding as a native library's binding is laid out: its functions, and managed overloads beside them
    private static class Binding
    {
        [DllImport("libc", EntryPoint = "getpid")]
        public static extern int ProcessId();

        [DllImport("libc", EntryPoint = "getppid")]
        public static extern int ParentProcessId();

        public static int ParentProcessId(int times) => times * ParentProcessId();

        [DllImport("libc", EntryPoint = "getuid")]
        public static extern int UserId();

        [DllImport("libc", EntryPoint = "tenby_no_such_function")]
        public static extern int NotInTheLibrary();
    }
}
