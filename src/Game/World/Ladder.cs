namespace Corvath.World;

/// <summary>A climbable ladder of the stage. For now only the type fighters link to.</summary>
public partial class Ladder : Component
{
}
