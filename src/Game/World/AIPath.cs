namespace Corvath.World;

/// <summary>A waypoint of the AI navigation graph. For now only the type fighters link to.</summary>
public partial class AIPath : Component
{
}
