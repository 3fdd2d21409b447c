namespace Corvath.Actions;

/// <summary>One step of a fighter state's script. Ends the step early with <see cref="Player.endStep"/> (or an ending helper).</summary>
public delegate void StateHandler(Player p);

/// <summary>
/// Marks a static class with a static <c>Register()</c> that puts its state handlers in <see cref="ActionTable"/>.
/// Providers run once, sorted by full type name, the first time the table is used.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RegistersActionsAttribute : Attribute { }

/// <summary>
/// The dispatch table of the fighters' state scripts: state number to handler and dispatch group (0 to 6).
/// <para>Handlers are static methods that take the fighter, in a file of their own per family of states
/// (Actions/Generic, Players, Enemies, Bosses, Allies, Story), each registering its own states:</para>
/// <code>
/// [RegistersActions]
/// public static class FooStates
/// {
///     static void Register()
///     {
///         ActionTable.Register(ENEMYFOO, 5, stFoo);
///         ActionTable.RegisterRange(ST_SPECIAL0 + 1, ST_SPECIAL0 + 9, 5, stSpecial);
///     }
///
///     internal static void stFoo(Player p) { ... }
/// }
/// </code>
/// A state has one slot: registering it twice keeps the first and logs a line. States 1001 to 1999 belong to
/// the navigation routine and are refused here. Lookups are array reads and allocate nothing.
/// </summary>
public static class ActionTable
{
    /// <summary>States 0 to Size - 1 can hold a handler.</summary>
    public const int Size = 4096;
    public const int GroupCount = 7;
    /// <summary>The group of a state that has no handler.</summary>
    public const int NoGroup = -1;

    static readonly sbyte[] groups = new sbyte[Size];
    static readonly StateHandler?[] handlers = new StateHandler?[Size];
    static bool built;
    static bool building;

    /// <summary>Puts <paramref name="handler"/> for <paramref name="state"/> in dispatch group <paramref name="group"/>.</summary>
    public static void Register(int state, int group, StateHandler handler)
    {
        if (state < 0 || state >= Size || (state >= Player.SiegeStateFirst && state <= Player.SiegeStateLast))
        {
            Log.Dev("action table: state out of range " + state.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (group < 0 || group >= GroupCount)
        {
            Log.Dev("action table: bad group " + group.ToString(System.Globalization.CultureInfo.InvariantCulture) + " for state " + state.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (handlers[state] != null)
        {
            Log.Dev("action table: state registered twice " + state.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        handlers[state] = handler;
        groups[state] = (sbyte)group;
    }

    /// <summary>One handler for the states <paramref name="first"/> to <paramref name="last"/> inclusive (a kind's K + n, a sub-range).</summary>
    public static void RegisterRange(int first, int last, int group, StateHandler handler)
    {
        for (int s = first; s <= last; s++) Register(s, group, handler);
    }

    /// <summary>The dispatch group of a state, or <see cref="NoGroup"/>.</summary>
    public static int Group(int state)
    {
        EnsureBuilt();
        return state >= 0 && state < Size ? groups[state] : NoGroup;
    }

    /// <summary>The handler of a state, or null.</summary>
    public static StateHandler? Handler(int state)
    {
        EnsureBuilt();
        return state >= 0 && state < Size ? handlers[state] : null;
    }

    /// <summary>Every state that holds a handler, ascending (for checks and tools, not for the step).</summary>
    public static List<int> RegisteredStates()
    {
        EnsureBuilt();
        var list = new List<int>();
        for (int s = 0; s < Size; s++) if (handlers[s] != null) list.Add(s);
        return list;
    }

    /// <summary>Runs the providers once. Called by every lookup; cheap after the first time.</summary>
    public static void EnsureBuilt()
    {
        // The check stays small enough to be inlined into every lookup of the step.
        if (!built && !building) Build();
    }

    static void Build()
    {
        building = true;
        var providers = new List<(string name, System.Reflection.MethodInfo m)>();
        foreach (var t in typeof(ActionTable).Assembly.GetTypes())
        {
            if (Attribute.GetCustomAttribute(t, typeof(RegistersActionsAttribute)) == null) continue;
            var m = t.GetMethod("Register", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null) { Log.Dev("action provider without Register(): " + t.FullName); continue; }
            providers.Add((t.FullName ?? t.Name, m));
        }
        providers.Sort(static (x, y) => string.CompareOrdinal(x.name, y.name));
        foreach (var p in providers) p.m.Invoke(null, null);
        building = false;
        built = true;
    }

    /// <summary>Swaps the handler of one state (tests); returns the previous one. Null with group NoGroup clears the slot.</summary>
    internal static StateHandler? Replace(int state, int group, StateHandler? handler)
    {
        EnsureBuilt();
        if (state < 0 || state >= Size) return null;
        var old = handlers[state];
        handlers[state] = handler;
        groups[state] = handler == null ? (sbyte)NoGroup : (sbyte)group;
        return old;
    }

    static ActionTable() => ResetStatics();

    /// <summary>An empty table, filled again by the providers at the next lookup.</summary>
    internal static void ResetStatics()
    {
        Array.Clear(handlers);
        Array.Fill(groups, (sbyte)NoGroup);
        built = false;
        building = false;
    }
}

// Builds the table at boot, so the first fighter step does not pay for the scan.
[RegistersContent]
internal static class ActionTableContent
{
    internal static void Register() => ActionTable.EnsureBuilt();
}
