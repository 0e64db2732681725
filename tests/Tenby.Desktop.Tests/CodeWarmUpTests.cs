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
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    // a method compiled on the worker is not compiled again by its first call; generic code over a value type,
    // which the worker leaves, still is, so the count would see a compile
    [Fact]
    public void A_method_compiled_ahead_is_not_compiled_at_its_first_call()
    {
        var worker = new Thread(() => CodeWarmUp.Compile(new[] { typeof(CodeWarmUpTests).Assembly }));
        worker.Start();
        worker.Join();

        // the counts are read around the calls alone: the assertions' own generic code may be compiled when this
        // test runs first
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = Sample.FirstCalledHere(6);
        long afterPrepared = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var marker = Sample.Generic(new Marker(7));
        long afterGeneric = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(42, sum);
        Assert.Equal(before, afterPrepared);
        Assert.Equal(7, marker.Value);
        Assert.True(afterGeneric > afterPrepared);
    }

    private readonly record struct Marker(int Value);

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
