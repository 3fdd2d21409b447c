namespace Corvath.World;

/// <summary>A player's companion. For now only the type fighters link to.</summary>
public partial class Pet : GameObj
{
}
