using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;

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

    // A key or id passed as a literal string to the store or to a scene load, anywhere in the game.
    private static readonly Regex WrittenOut = new(
        @"\b(?:Store\.\w+|store\.\w+|LoadScene|LoadAsynchronous|PressThenLoad|Scenes\.Load\w*|Scenes\.Register)\([^;]*?""(?<s>[A-Za-z0-9]+)""",
        RegexOptions.Compiled);

    [Fact]
    public void NoGameFileWritesAKeyOrAnIdOutsideItsTable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (int up = 0; up < 12 && dir is not null && !File.Exists(Path.Combine(dir.FullName, "TableFlick.slnx")); up++) dir = dir.Parent;
        Assert.NotNull(dir);
        var facts = Constants(typeof(StoreKeys)).Values.Concat(Constants(typeof(SceneIds)).Values).ToHashSet(StringComparer.Ordinal);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir!.FullName, "src", "TableFlick"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                foreach (System.Text.RegularExpressions.Match m in WrittenOut.Matches(lines[i]))
                    if (facts.Contains(m.Groups["s"].Value)) found.Add(Path.GetFileName(file) + ":" + (i + 1) + " \"" + m.Groups["s"].Value + "\"");
        }
        Assert.True(found.Count == 0, "name these from StoreKeys or SceneIds: " + string.Join(", ", found));
    }
}
