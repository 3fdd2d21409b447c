using System.Reflection;

namespace Corvath;

/// <summary>
/// The guards of a start: one running game per data folder, and start-up steps that either complete or end
/// the run with a clear message and a non-zero exit code instead of running on half-built state.
/// </summary>
public static class Startup
{
    public const int FailedExitCode = 1;
    public const int AlreadyRunningExitCode = 3;

    /// <summary>Takes the data folder for this run; false, having said so, when another copy of the game has it.</summary>
    public static bool TryLockDataFolder()
    {
        if (Prefs.TryLockDataFolder(out var why)) return true;
        Console.Error.WriteLine("Corvath 2 is already running: " + why + ".");
        Console.Error.WriteLine("Close the other copy first, or give this one another folder with CORVATH_DATA_DIR.");
        return false;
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
