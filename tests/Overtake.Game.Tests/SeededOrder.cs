using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestCaseOrderer("Overtake.Game.Tests.SeededOrder", "Overtake.Game.Tests")]
[assembly: TestCollectionOrderer("Overtake.Game.Tests.SeededOrder", "Overtake.Game.Tests")]

namespace Overtake.Game.Tests;

/// <summary>
/// With OVERTAKE_TEST_SEED set to a number, the test classes and the cases in each run in an order shuffled
/// by that seed, so a test that leans on one run before it shows up; unset, the usual order.
/// </summary>
public sealed class SeededOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string SeedVariable = "OVERTAKE_TEST_SEED";

    private readonly DefaultTestCaseOrderer cases;
    private readonly DefaultTestCollectionOrderer collections;

    public SeededOrder(IMessageSink diagnostics)
    {
        cases = new DefaultTestCaseOrderer(diagnostics);
        collections = new DefaultTestCollectionOrderer();
    }

    public static int? Seed => int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out int seed) ? seed : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
        where TTestCase : ITestCase =>
        Shuffle(cases.OrderTestCases(testCases), c => c.UniqueID);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Shuffle(collections.OrderTestCollections(testCollections), c => c.DisplayName);

    /// <summary>The same shuffle for the same seed and the same tests, whatever order they came in.</summary>
    private static IEnumerable<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> key)
    {
        if (Seed is not int seed)
        {
            return items;
        }

        T[] list = items.OrderBy(key, StringComparer.Ordinal).ToArray();
        var random = new System.Random(seed);
        for (int i = list.Length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }
}
