namespace Corvath.Online;

// Stand-in for the room layer's join stamp until peers can join.
public sealed partial class Multi
{
    /// <summary>Step at which another peer joined the room; -1: nobody joined.</summary>
    public static int othersJoinFrame = -1;

    internal static void ResetStaticsJoin() => othersJoinFrame = -1;
}
