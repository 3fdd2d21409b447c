namespace Corvath.Play;

// The battle minimap. Stand-in: no stage has a minimap yet, and without one a dot is never made.
public sealed partial class MiniMap : Component
{
    /// <summary>Shows an actor on the minimap as a dot of the given template; nothing while there is no minimap.</summary>
    public static void addDot(GameObj obj, string type) { }
}
