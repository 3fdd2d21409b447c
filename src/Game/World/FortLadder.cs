namespace Corvath.World;

/// <summary>A siege ladder. For now only the type fighters link to.</summary>
public partial class FortLadder : GameObj
{
}
