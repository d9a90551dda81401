using Xunit.Abstractions;
using Xunit.Sdk;

namespace TableFlick.Testing;

/// <summary>
/// Runs the test classes, and the tests inside each class, in an order shuffled from one seed, so a
/// test that only passes after (or before) another one shows up. The seed comes from
/// TABLEFLICK_TEST_SEED when it is set (CI sets and prints it; set it to replay a failing order),
/// otherwise it is drawn fresh; either way it is reported once per run.
/// </summary>
public sealed class ShuffledOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public const string SeedVariable = "TABLEFLICK_TEST_SEED";

    private static readonly Lazy<int> seed = new(ChooseSeed);
    private static int reported;
    private readonly IMessageSink diagnostics;

    public ShuffledOrder(IMessageSink diagnosticMessageSink) { diagnostics = diagnosticMessageSink; }

    public static int Seed => seed.Value;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        Report();
        var list = testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal).ToList();
        Shuffle(list, Seed);
        return list;
    }

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        Report();
        var list = testCases.OrderBy(c => c.UniqueID, StringComparer.Ordinal).ToList();
        // Each class gets its own order from the one seed; the class name is hashed by hand because
        // string hashes differ from process to process.
        int classSeed = list.Count == 0 ? Seed : Seed ^ StableHash(list[0].TestMethod.TestClass.Class.Name);
        Shuffle(list, classSeed);
        return list;
    }

    private void Report()
    {
        if (Interlocked.Exchange(ref reported, 1) != 0) return;
        string line = $"Tests run in shuffled order, seed {Seed} (replay with {SeedVariable}={Seed}).";
        diagnostics.OnMessage(new DiagnosticMessage(line));
        Console.Error.WriteLine(line);
    }

    private static int ChooseSeed()
    {
        var text = Environment.GetEnvironmentVariable(SeedVariable);
        if (!string.IsNullOrWhiteSpace(text) && int.TryParse(text.Trim(), out int fixedSeed)) return fixedSeed;
        return Random.Shared.Next(1, int.MaxValue);
    }

    private static void Shuffle<T>(List<T> list, int withSeed)
    {
        var random = new Random(withSeed);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static int StableHash(string text)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in text) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }
}
