using System.Collections;
using System.Reflection;

namespace TableFlick.Tests;

/// <summary>The tables that hold each key and id once.</summary>
public class FactTableTests
{
    private static Dictionary<string, string> Constants(Type table) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    [Theory]
    [InlineData(typeof(StoreKeys))]
    [InlineData(typeof(SceneIds))]
    public void NoTwoNamesShareOneString(Type table)
    {
        var shared = Constants(table).GroupBy(p => p.Value).Where(g => g.Count() > 1)
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(p => p.Key))).ToList();
        Assert.True(shared.Count == 0, "one string under two names: " + string.Join("; ", shared));
    }

    [Fact]
    public void TheSceneTableRegistersExactlyTheIds()
    {
        // The registry is process-wide and other tests add their own scenes to it: read what the
        // table alone registers, then put the registry back as it was (tests run one at a time).
        var builders = (IDictionary)typeof(Scenes).GetField("builders", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        var saved = builders.Keys.Cast<object>().ToDictionary(k => k, k => builders[k]);
        List<string> registered;
        try
        {
            builders.Clear();
            GameScenes.RegisterAll();
            registered = builders.Keys.Cast<string>().Order(StringComparer.Ordinal).ToList();
        }
        finally
        {
            builders.Clear();
            foreach (var (k, v) in saved) builders[k] = v;
        }
        Assert.Equal(Constants(typeof(SceneIds)).Values.Order(StringComparer.Ordinal), registered);
    }
}
