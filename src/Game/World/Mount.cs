namespace Corvath.World;

/// <summary>The mount actor kind. For now only the type; its rider is held in <see cref="GameObj.objGrabber"/>.</summary>
public partial class Mount : GameObj
{
}
