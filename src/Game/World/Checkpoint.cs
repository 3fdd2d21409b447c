namespace Corvath.World;

/// <summary>A stage checkpoint. For now only the restart point that spawning reads.</summary>
public sealed partial class Checkpoint : Component
{
    /// <summary>Restart point of the last checkpoint reached; zero: none.</summary>
    public static Vector3 checkpointPos;

    internal static void ResetStatics() => checkpointPos = Vector3.Zero;
}
