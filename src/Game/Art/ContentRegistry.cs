namespace Corvath.Art;

/// <summary>Marks a static class whose static <c>Register()</c> puts templates or assets in the engine registries at boot.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RegistersContentAttribute : Attribute
{
    /// <summary>Lower registers first; later providers may build on earlier ones.</summary>
    public int Order { get; init; }
}

public static class ContentRegistry
{
    static bool done;

    /// <summary>Runs every content provider of the game once, in a fixed order.</summary>
    public static void RegisterAll()
    {
        if (done) return;
        done = true;
        var providers = new List<(int order, string name, System.Reflection.MethodInfo m)>();
        foreach (var t in typeof(ContentRegistry).Assembly.GetTypes())
        {
            var a = (RegistersContentAttribute?)Attribute.GetCustomAttribute(t, typeof(RegistersContentAttribute));
            if (a == null) continue;
            var m = t.GetMethod("Register", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            if (m == null) { Log.Dev("content provider without Register(): " + t.FullName); continue; }
            providers.Add((a.Order, t.FullName ?? t.Name, m));
        }
        providers.Sort(static (x, y) => x.order != y.order ? x.order.CompareTo(y.order) : string.CompareOrdinal(x.name, y.name));
        foreach (var p in providers) p.m.Invoke(null, null);
    }

    /// <summary>Forgets that content was registered (the engine registry was cleared), and reads the shipped folder again.</summary>
    internal static void ResetStatics()
    {
        done = false;
        dirOverride = null;
    }

    static string? dirOverride;
    static readonly string shippedDir = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The folder holding the shipped data files.</summary>
    public static string ContentDir => dirOverride ?? shippedDir;

    /// <summary>Reads the data files from another folder (tests of damaged content); null: the shipped one.</summary>
    internal static void UseContentDir(string? dir) => dirOverride = dir;
}
