/*
 * Checks which assemblies CodeWarmUp counts as the program's own, which it takes for precompiled,
 * and whether methods it compiles on a worker thread need no compiling when first called. The last
 * check compares the runtime's count of methods compiled on the current thread before and after
 * each call. The small nested types each supply one kind of call for it, and they must not be
 * called earlier in the process, or their code would be ready without the warm-up.
 */
using System.Runtime.CompilerServices;
using Tenby.Engine.Raylib;
using Tenby.Game;

namespace Tenby.Desktop.Tests;

public sealed class CodeWarmUpTests
{
    [Fact]
    public void The_program_s_own_assemblies_are_those_of_its_product_down_the_references()
    {
        var names = CodeWarmUp.OwnAssemblies(typeof(CodeWarmUpTests).Assembly).Select(a => a.GetName().Name).ToArray();
        Assert.Contains("Tenby.Desktop.Tests", names);
        Assert.Contains("Tenby.Game", names);
        Assert.Contains("Tenby.Engine", names);
        Assert.Contains("Tenby.Engine.Raylib", names);
        Assert.DoesNotContain("Raylib-cs", names);
        Assert.DoesNotContain(names, n => n!.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("xunit", StringComparison.Ordinal));
        // Several assemblies can refer to the same one; equal counts show that it is still listed
        // once.
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    // the shared runtime's own library is compiled ahead of time; this assembly is not, nor is one made in memory
    [Fact]
    public void An_assembly_compiled_ahead_of_time_is_told_from_one_that_is_not()
    {
        var inMemory = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName("made-here"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        Assert.True(CodeWarmUp.Precompiled(typeof(object).Assembly));
        Assert.False(CodeWarmUp.Precompiled(typeof(CodeWarmUpTests).Assembly));
        Assert.False(CodeWarmUp.Precompiled(inMemory));
    }

    // a method compiled on the worker is not compiled again by its first call, whatever kind of method it is; generic
    // code is compiled for the arguments the assembly calls it with, down what it calls; an instantiation made only
    // at run time is not, so the count would see a compile
    [Fact]
    public void A_method_compiled_ahead_is_not_compiled_at_its_first_call()
    {
        // Built through reflection so that no call to Generic with Unnamed stands in the
        // assembly's code for Compile to find.
        var unnamed = typeof(Sample).GetMethod(nameof(Sample.Generic))!.MakeGenericMethod(typeof(Unnamed)).CreateDelegate<Func<Unnamed, Unnamed>>();
        var worker = new Thread(() => CodeWarmUp.Compile(new[] { typeof(CodeWarmUpTests).Assembly }));
        worker.Start();
        // The warm-up must be finished before the first count is read. Its own compiles happen on
        // the worker, so they do not show in this thread's count.
        worker.Join();

        // Each case comes to 42 only if the intended code runs: 6 added seven times, 21 doubled,
        // or 40 plus the 2 of Derived, where Base would give 41. The lambdas are first called here
        // as well, so their own compiling is counted along with what they call.
        var cases = new (string Name, Func<int> Call)[]
        {
            ("static with a loop", () => Sample.FirstCalledHere(6)),
            ("interface method", () => ((IFirst)new Implementation()).Twice(21)),
            ("overriding method", () => ((Base)new Derived()).Plus(40)),
            ("generic method over a value type", () => Sample.Generic(new Marker(42)).Value),
            ("generic type's override called through its base", () => ((Driver)new Driver<Marker>(new Marker(42))).Apply()),
            ("collection of a value type", () => { var list = new List<Marker>(); list.Add(new Marker(42)); return list.IndexOf(new Marker(42)) + 42; }),
            ("lookup by an enum key", () => new Dictionary<Key, string> { [Key.Second] = "two" }.TryGetValue(Key.Second, out var two) ? 42 : two!.Length),
        };
        // Collected by name and asserted after the loop, so one run reports each case that
        // compiled, with its count.
        var compiledAtFirstCall = new List<string>();
        foreach (var (name, call) in cases)
        {
            // read around the call alone: the assertions' own generic code may be compiled when this test runs first
            long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            int result = call();
            long after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            Assert.Equal(42, result);
            if (after != before) compiledAtFirstCall.Add($"{name}: {after - before}");
        }
        long beforeUnnamed = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var marker = unnamed(new Unnamed(7));
        long afterUnnamed = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Empty(compiledAtFirstCall);
        Assert.Equal(7, marker.Value);
        // The control for the empty list above: if the count did not rise here either, it would
        // not be noticing compiles at all.
        Assert.True(afterUnnamed > beforeUnnamed);
    }

    private readonly record struct Marker(int Value);

    /// <summary>
    /// Kept apart from Marker, whose instantiation of Generic is called in plain code and so
    /// compiled ahead. A direct call of Sample.Generic with this type would make the control fail.
    /// </summary>
    private readonly record struct Unnamed(int Value);

    /// <summary>
    /// As a value type, the enum gives the dictionary and its comparer native code of their own,
    /// which the warm-up has to reach.
    /// </summary>
    private enum Key { First, Second }

    private interface IFirst
    {
        int Twice(int x);
    }

    private sealed class Implementation : IFirst
    {
        /// <summary>
        /// An inlined method would be compiled as part of its caller and leave no first call of its
        /// own to measure; the other samples carry the attribute for the same reason.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Twice(int x) => x * 2;
    }

    private class Base
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public virtual int Plus(int x) => x + 1;
    }

    private sealed class Derived : Base
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public override int Plus(int x) => x + 2;
    }

    private abstract class Driver
    {
        public abstract int Apply();
    }

    /// <summary>
    /// Native code is made separately for each struct type argument, so Apply has to be compiled
    /// for Marker itself, although the caller sees only the non-generic Driver.
    /// </summary>
    private sealed class Driver<T>(T value) : Driver where T : struct
    {
        /// <summary>
        /// Calling GetHashCode takes the warm-up one step further, into Marker's generated method.
        /// Marker(42) hashes to its only field's hash, 42, so the result is 42 and not 0.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public override int Apply() => value.GetHashCode() == 0 ? 0 : 42;
    }

    private static class Sample
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int FirstCalledHere(int x)
        {
            int sum = 0;
            for (int i = 0; i < 7; i++) sum += x;
            return sum;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static T Generic<T>(T value) => value;
    }
}
