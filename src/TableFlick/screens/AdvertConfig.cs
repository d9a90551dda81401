using System.Reflection;

namespace TableFlick.Screens;

/// <summary>
/// The advert service's settings: the game's identifier there and whether it shows test adverts.
/// They are written once, as build properties in src/TableFlick/TableFlick.csproj, and read from the
/// game assembly's metadata the first time they are asked for (when the menu is first built).
/// </summary>
public static class AdvertConfig
{
    public const string StoreIdName = "AdvertStoreId";
    public const string TestModeName = "AdvertTestMode";

    private static readonly Lazy<(string storeId, bool testMode)> read = new(() => Read(typeof(AdvertConfig).Assembly));

    /// <summary>The game identifier as configured (the service checks that it is seven digits).</summary>
    public static string StoreId => Values.storeId;

    public static bool TestMode => Values.testMode;

    private static (string storeId, bool testMode) Values => read.Value;

    /// <summary>Reads the two values from an assembly's metadata.</summary>
    public static (string storeId, bool testMode) Read(Assembly assembly)
    {
        string? storeId = null, testMode = null;
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == StoreIdName) storeId = a.Value;
            else if (a.Key == TestModeName) testMode = a.Value;
        }
        return Parse(storeId, testMode);
    }

    /// <summary>
    /// The values as the game uses them. A missing identifier reads as empty (the service then
    /// refuses it and no advert is shown); a test mode that is not "true" or "false" reads as false.
    /// </summary>
    public static (string storeId, bool testMode) Parse(string? storeId, string? testMode)
    {
        if (string.IsNullOrEmpty(storeId)) Log.Info("Adverts: no " + StoreIdName + " is configured.");
        bool test = false;
        if (!string.IsNullOrEmpty(testMode) && !bool.TryParse(testMode.Trim(), out test))
        {
            Log.Info("Adverts: " + TestModeName + " \"" + testMode + "\" is neither true nor false; using false.");
            test = false;
        }
        return (storeId ?? "", test);
    }
}
