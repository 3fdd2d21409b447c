using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Corvath;

/// <summary>
/// The guards of a start: one running game per data folder, and start-up steps that either complete or end
/// the run with a clear message and a non-zero exit code instead of running on half-built state.
/// </summary>
public static class Startup
{
    public const int FailedExitCode = 1;
    public const int AlreadyRunningExitCode = 3;

    /// <summary>
    /// Takes the data folder for this run; false, having said so, when another copy of the game has it, or when the
    /// folder cannot hold a lock and the user did not ask to go on without one.
    /// </summary>
    public static bool TryLockDataFolder(bool goOnWithout = false)
    {
        switch (Prefs.LockDataFolder(out var why))
        {
            case Prefs.LockOutcome.Taken:
                return true;
            case Prefs.LockOutcome.HeldElsewhere:
                Console.Error.WriteLine("Corvath 2 is already running: " + why + ".");
                Console.Error.WriteLine("Close the other copy first, or give this one another folder with CORVATH_DATA_DIR.");
                return false;
            default:
                if (goOnWithout)
                {
                    Log.Dev(why + "; going on without the lock, as asked");
                    return true;
                }
                Console.Error.WriteLine("Corvath 2 did not start: " + why + ".");
                Console.Error.WriteLine("Without the lock a second copy could write over this one's saves. Make the folder writable, "
                    + "give the game another one with CORVATH_DATA_DIR, or start it with " + LaunchOptions.NoLockFlag + " to go on anyway.");
                return false;
        }
    }

    /// <summary>Points this run's data folder at a new temporary folder and returns it.</summary>
    public static string UseTemporaryDataFolder()
    {
        var dir = Directory.CreateTempSubdirectory("corvath-bench-").FullName;
        Environment.SetEnvironmentVariable(DataDirVariable, dir);
        return dir;
    }

    public static void RemoveTemporaryDataFolder(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Most of a first stage load is compiling code, so the compiling starts at once on other cores: the runtime
    /// records which methods a start compiles (a list in the user's cache folder; the window and the headless
    /// runs meet different code, so each keeps its own) and compiles them ahead from the next start on, and
    /// threads below normal priority compile the rest of the game's own methods (a stage or a kind met for the
    /// first time). The game's thread never waits for them: a method not reached yet is compiled when first
    /// called, as always. A cache folder that cannot be written only means no list.
    /// </summary>
    // A list is some hundred kilobytes; this leaves it room to grow.
    const long CompileListBytes = 4L << 20;

    public static void StartCompilingAhead(string run)
    {
        try
        {
            var root = Corvath.Art.SpriteDiskCache.DefaultRoot();
            Directory.CreateDirectory(root);
            // The list is rewritten as the run goes: on a disk nearly full its space is left to the saves.
            if (Corvath.Art.SpriteDiskCache.HasRoomFor(root, CompileListBytes))
            {
                ProfileOptimization.SetProfileRoot(root);
                ProfileOptimization.StartProfile(run + ".jitprofile");
            }
            else Log.Dev("the list of compiled methods is not kept: the disk is nearly full, its space is left to the saves");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        int workers = Math.Max(1, Environment.ProcessorCount - 2);
        Assembly[] assemblies = [typeof(Startup).Assembly, typeof(Corvath.Engine.Scene).Assembly];
        for (int w = 0; w < workers; w++)
        {
            int first = w;
            new Thread(() => Precompile(assemblies, first, workers)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "precompile" }.Start();
        }
        new Thread(WarmUpDrawing) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "warm-up drawing" }.Start();
    }

    // Every stride-th type from the first: the threads share the types out without talking to each other.
    // Nothing here may end the run: a type that cannot be looked into is left to its first use.
    static void Precompile(Assembly[] assemblies, int first, int stride)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        int n = 0;
        foreach (var asm in assemblies)
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            catch (Exception) { continue; }
            foreach (var t in types)
            {
                if (n++ % stride != first || t == null || t.ContainsGenericParameters) continue;
                try
                {
                    foreach (var m in t.GetMethods(All))
                        if (!m.IsAbstract && !m.ContainsGenericParameters) Prepare(m.MethodHandle);
                    foreach (var c in t.GetConstructors(All)) Prepare(c.MethodHandle);
                }
                catch (Exception) { }
            }
        }
    }

    // A first start with no sprites on disk draws on many cores at once; the drawing code is compiled before that.
    static void WarmUpDrawing()
    {
        try { Corvath.Art.SpriteMaker.WarmUpDrawing(); }
        catch (Exception) { }
    }

    static void Prepare(RuntimeMethodHandle method)
    {
        // A method that cannot be compiled ahead (a native entry, say) is simply left to its first call.
        try { RuntimeHelpers.PrepareMethod(method); }
        catch (Exception) { }
    }

    public const string DataDirVariable = "CORVATH_DATA_DIR";

    /// <summary>Runs one start-up step; a failure asks the host to stop the run. Skipped once a step has failed.</summary>
    public static bool Run(string what, Action step)
    {
        if (ExitRequest.Code != null) return false;
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            ExitRequest.Request(FailedExitCode, what + " failed: " + cause.Message);
            return false;
        }
    }

    /// <summary>The exit code of a run: the requested one, said on the console, or the run's own.</summary>
    public static int Finish(int code)
    {
        if (ExitRequest.Code is not int requested) return code;
        Console.Error.WriteLine("Corvath 2 could not start: " + ExitRequest.Reason);
        return requested;
    }
}
