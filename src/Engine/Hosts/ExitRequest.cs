namespace Corvath.Engine;

/// <summary>
/// A request to end the run early with an exit code, made when a start-up step failed: running on with
/// half-built state would only fail again on every step. The hosts stop at the end of the current step.
/// </summary>
public static class ExitRequest
{
    public static int? Code { get; private set; }
    public static string Reason { get; private set; } = "";

    /// <summary>Asks the host to stop; the first request's code and reason are kept.</summary>
    public static void Request(int code, string reason)
    {
        if (Code != null) return;
        Code = code;
        Reason = reason;
        Log.Dev("exit requested (" + code + "): " + reason);
    }

    public static void Reset()
    {
        Code = null;
        Reason = "";
    }
}
