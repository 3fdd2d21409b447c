using System.Reflection;

namespace Corvath.Tools;

/// <summary>
/// Puts the engine and the game back as a start finds them, so that a tool can play several runs in one process,
/// each from nothing: every type's own <c>ResetStatics()</c> and each kind of singleton's <c>ResetInstance()</c>.
/// The content read from the shipped files, and the pictures drawn from it, stay.
/// </summary>
public static class FreshWorld
{
    public const string ResetName = "ResetStatics";
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Found once: the set of types does not change while the program runs.
    static readonly Lazy<List<MethodInfo>> gameResets = new(() => Resets(typeof(Boot).Assembly));

    /// <summary>The engine's and the game's state back to its start values; the preferences store is the caller's.</summary>
    public static void Reset()
    {
        GameTime.Reset();
        Input.Reset();
        Clipboard.Reset();
        Templates.Reset();
        UISelection.Reset();
        UIFont.Reset();
        Application.Reset();
        Audio.Reset();
        ExitRequest.Reset();
        Scene.Current = new Scene();
        foreach (var m in gameResets.Value) m.Invoke(null, null);
    }

    /// <summary>The resets of an assembly's types, in type name order.</summary>
    public static List<MethodInfo> Resets(Assembly assembly)
    {
        var list = new List<MethodInfo>();
        foreach (var t in Types(assembly))
        {
            var m = ResetOf(t);
            if (m != null) list.Add(m);
        }
        return list;
    }

    /// <summary>The types to look at: the assembly's own and each closed singleton base, in name order.</summary>
    public static List<Type> Types(Assembly assembly)
    {
        var types = new List<Type>();
        foreach (var t in assembly.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            types.Add(t);
            var b = t.BaseType;
            if (b is { IsGenericType: true } && b.GetGenericTypeDefinition() == typeof(Singleton<>)) types.Add(b);
        }
        types.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return types;
    }

    public static MethodInfo? ResetOf(Type t)
    {
        string name = t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Singleton<>) ? "ResetInstance" : ResetName;
        var m = t.GetMethod(name, Statics, Type.EmptyTypes);
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }
}
