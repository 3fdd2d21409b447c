namespace Corvath.Core;

public sealed partial class Common
{
    /// <summary>
    /// Test hook: told of every draw on an actor's cursor with its range and whether it was a whole-number draw,
    /// so a test can check the number and order of an actor's draws. Null in the game.
    /// </summary>
    internal static Action<IRndCursor, double, bool>? drawRecorder;

    static void ResetDrawRecorder() => drawRecorder = null;
}
