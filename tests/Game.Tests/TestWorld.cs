using System.Reflection;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Corvath.Game.Tests;

/// <summary>Boots a fresh headless world for one test: every static of the engine and the game back to its start value.</summary>
public static class TestWorld
{
    /// <summary>Resets everything; with <paramref name="startScene"/> the start scene is built as the game does.</summary>
    public static HeadlessHost Boot(bool startScene = true)
    {
        ResetAll();
        var host = new HeadlessHost();
        if (startScene) Corvath.Boot.CreateStartScene(host.Scene);
        return host;
    }

    /// <summary>The start scene's always-present object only: no first screen, so no title music either.</summary>
    public static HeadlessHost BootServices()
    {
        var host = Boot(startScene: false);
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        return host;
    }

    /// <summary>
    /// The steps since the probe was reset allocated nothing, the few in which the runtime compiled code on this
    /// thread left out; they must be few, or the steady part would be too short to tell.
    /// </summary>
    public static void AssertStepsAllocateNothing(HeadlessHost host)
    {
        var loop = host.Loop;
        Assert.True(loop.CompilingSteps * 10 <= loop.ProbedSteps, loop.CompilingSteps + " of " + loop.ProbedSteps + " steps compiled code");
        Assert.Equal(0, loop.SteadyStepAllocatedBytes);
    }

    public static void ResetAll()
    {
        // A developer's own server address must not make tests call out.
        Environment.SetEnvironmentVariable(Corvath.Services.ServerSettings.AddressVariable, null);
        // The window test leaves its own size behind; layouts read it.
        Engine.Camera.ScreenSize = new Vector2(1280, 720);
        // A headless run of the game in a test turns drawing off; the look of bars and numbers is tested drawn.
        Engine.Camera.Drawn = true;
        Log.Reset();
        Log.Capture = true;
        Log.Echo = false;
        var dir = Path.Combine(Path.GetTempPath(), "corvath-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        // The backup and the files moved aside belong to the last test's device too.
        foreach (var old in Directory.GetFiles(dir, Prefs.FileName + "*")) File.Delete(old);
        var secretsKey = Path.Combine(dir, Corvath.Services.SecretStore.KeyFileName);
        if (Directory.Exists(secretsKey)) Directory.Delete(secretsKey, true);
        else File.Delete(secretsKey);
        Prefs.UseFile(Path.Combine(dir, Prefs.FileName));
        Corvath.Tools.FreshWorld.Reset();
        // Drawn sprites are kept in this run's own folder, never in the user's cache.
        Corvath.Art.SpriteDiskCache.UseRoot(Path.Combine(dir, "cache"));
    }
}

/// <summary>
/// The owners of the game's static state and their resets: every type's own <c>ResetStatics()</c>, and
/// <c>ResetInstance()</c> of each kind of <see cref="Singleton{T}"/>.
/// </summary>
public static class StaticOwners
{
    public const string ResetName = Corvath.Tools.FreshWorld.ResetName;
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static List<MethodInfo> Resets(Assembly assembly) => Corvath.Tools.FreshWorld.Resets(assembly);

    public static List<Type> Types(Assembly assembly) => Corvath.Tools.FreshWorld.Types(assembly);

    public static MethodInfo? ResetOf(Type t) => Corvath.Tools.FreshWorld.ResetOf(t);

    /// <summary>
    /// The static fields of a type that hold state: every field that can be assigned, and read-only fields
    /// holding a collection (arrays are left out: read-only arrays are the game's constant tables).
    /// </summary>
    public static List<FieldInfo> MutableFields(Type t, ISet<string> allowed)
    {
        var list = new List<FieldInfo>();
        if (t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return list;
        foreach (var f in t.GetFields(Statics))
        {
            if (f.IsLiteral || allowed.Contains(t.FullName + "." + f.Name)) continue;
            if (f.Name.StartsWith('<') && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)) continue;
            if (!f.IsInitOnly || (!f.FieldType.IsArray && typeof(System.Collections.ICollection).IsAssignableFrom(f.FieldType))) list.Add(f);
        }
        return list;
    }

    /// <summary>
    /// What is wrong with the static state of the types: state without a reset, a reset that leaves a
    /// start value the game would not have at start-up (its type initializer does not call the reset), a
    /// field declared never null that the reset leaves null, and a start value written twice (by the field's
    /// initializer and by the reset).
    /// </summary>
    public static List<string> Complaints(IEnumerable<Type> types, ISet<string> allowed)
    {
        var complaints = new List<string>();
        var nullability = new NullabilityInfoContext();
        foreach (var t in types)
        {
            var fields = MutableFields(t, allowed);
            if (fields.Count == 0) continue;
            var reset = ResetOf(t);
            if (reset == null)
            {
                complaints.Add(t.FullName + " has static state (" + string.Join(", ", fields.Select(f => f.Name)) + ") and no " + ResetName + "()");
                continue;
            }
            reset.Invoke(null, null);
            bool startUp = CallsReset(t.TypeInitializer, reset);
            var initialised = StoredFields(t.TypeInitializer, t, 0);
            var resetWrites = StoredFields(reset, t, 3);
            foreach (var f in fields)
            {
                var v = f.GetValue(null);
                if (!f.FieldType.IsValueType && v == null && nullability.Create(f).ReadState == NullabilityState.NotNull)
                    complaints.Add(t.FullName + "." + f.Name + " is declared never null but its reset leaves it null");
                bool atDefault = f.FieldType.IsValueType ? Equals(v, Activator.CreateInstance(f.FieldType)) : v == null;
                if (!atDefault && !f.IsInitOnly && !startUp)
                    complaints.Add(t.FullName + "." + f.Name + " starts at a value its reset sets, but the type does not run the reset at start-up");
                if (!f.IsInitOnly && initialised.Contains(f) && resetWrites.Contains(f))
                    complaints.Add(t.FullName + "." + f.Name + " has its start value written twice: by its initializer and by the reset");
            }
        }
        return complaints;
    }

    // The type's static fields a method stores to, following calls into the same type to the given depth.
    static HashSet<FieldInfo> StoredFields(MethodBase? m, Type t, int depth)
    {
        var found = new HashSet<FieldInfo>();
        var il = m?.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return found;
        for (int i = 0; i + 4 < il.Length; i++)
        {
            int token = BitConverter.ToInt32(il, i + 1);
            // stsfld with a field token, call with a method token.
            if (il[i] == 0x80 && token >> 24 == 0x04 && Resolve(() => m!.Module.ResolveField(token)) is FieldInfo f && f.DeclaringType == t) found.Add(f);
            if (il[i] == 0x28 && depth > 0 && token >> 24 == 0x06 && Resolve(() => m!.Module.ResolveMethod(token)) is MethodBase callee && callee.DeclaringType == t)
                found.UnionWith(StoredFields(callee, t, depth - 1));
        }
        return found;
    }

    static object? Resolve(Func<object?> resolve)
    {
        try { return resolve(); }
        catch (ArgumentException) { return null; }
    }

    // Whether the type initializer's code calls the reset (a call instruction with the reset's token).
    static bool CallsReset(ConstructorInfo? init, MethodInfo reset)
    {
        var il = init?.GetMethodBody()?.GetILAsByteArray();
        if (il == null || init!.Module != reset.Module) return false;
        int token = reset.MetadataToken;
        for (int i = 0; i + 4 < il.Length; i++)
            if (il[i] == 0x28 && BitConverter.ToInt32(il, i + 1) == token) return true;
        return false;
    }
}
