namespace Corvath.Items;

/// <summary>Spawned weapons, projectiles and effects. For now only the type, which spawning tells apart.</summary>
public partial class Weapon : GameObj
{
}
