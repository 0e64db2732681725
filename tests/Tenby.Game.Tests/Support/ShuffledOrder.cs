using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tenby.Tests;

/// <summary>
/// Runs test collections and the cases inside them in a shuffled order when TENBY_TEST_SEED is set (its value
/// seeds the shuffle, so a failing order can be run again), and in the usual order otherwise.
/// </summary>
public sealed class ShuffledOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    private static int? Seed => int.TryParse(Environment.GetEnvironmentVariable("TENBY_TEST_SEED"), out var s) ? s : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
        => Shuffle(testCases.OrderBy(c => c.UniqueID, StringComparer.Ordinal));

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => Shuffle(testCollections.OrderBy(c => c.UniqueID));

    private static IEnumerable<T> Shuffle<T>(IEnumerable<T> ordered)
    {
        var list = ordered.ToList();
        if (Seed is not { } seed) return list;
        var random = new Random(seed);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
