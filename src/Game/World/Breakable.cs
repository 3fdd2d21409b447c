namespace Corvath.World;

/// <summary>A breakable prop. For now only the type, which the hit-stop tells apart.</summary>
public partial class Breakable : GameObj
{
}
