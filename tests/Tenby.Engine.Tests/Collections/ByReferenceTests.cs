using Tenby.Engine.Tests.Support;

namespace Tenby.Engine.Tests.Collections;

[Collection(AllocationCollection.Name)]
public sealed class ByReferenceTests
{
    // two of these with the same name are Equal, yet not the same object
    private sealed record Named(string Name);

    [Fact]
    public void Only_the_very_object_is_found_and_removed()
    {
        var a = new Named("a");
        var b = new Named("b");
        var twinOfA = new Named("a");
        var stranger = new Named("z");
        var cases = new (string What, Named?[] Items, Named Sought, int Index, Named?[] AfterRemove)[]
        {
            ("first", [a, b], a, 0, [b]),
            ("last", [b, a], a, 1, [b]),
            ("missing", [a, b], stranger, -1, [a, b]),
            ("empty", [], a, -1, []),
            ("duplicate entries: the first goes", [b, a, b, a], a, 1, [b, b, a]),
            ("an equal twin is passed over", [twinOfA, b, a], a, 2, [twinOfA, b]),
            ("only an equal twin", [twinOfA, null], a, -1, [twinOfA, null]),
        };
        foreach (var (what, items, sought, index, afterRemove) in cases)
        {
            Assert.True(index == ByReference.IndexOfSame<Named?>(items, sought), $"{what}: span");
            var list = new List<Named?>(items);
            Assert.True(index == list.IndexOfSame(sought), $"{what}: list");
            Assert.True((index >= 0) == list.RemoveSame(sought), $"{what}: removed");
            Assert.True(afterRemove.Length == list.Count && afterRemove.Zip(list).All(p => ReferenceEquals(p.First, p.Second)),
                $"{what}: left {string.Join(",", list.Select(n => n?.Name))}");
        }
    }

    // a type no one has searched before: a search through its equality comparer would make one now
    private sealed class Unsearched;

    [Fact]
    public void The_first_search_of_a_type_allocates_nothing()
    {
        var one = new Unsearched();
        var list = new List<Unsearched> { new(), new(), one };
        // the search's own code is shared by every type of object: run it once on another
        var warm = new List<object> { one };
        warm.RemoveSame(one);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool removed = list.RemoveSame(one);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(removed);
        Assert.Equal(0, after - before);
    }
}
