namespace Corvath.World;

// Stand-in for the siege ladders' lookups until the ladders exist: no stage has one yet.
public partial class FortLadder
{
    /// <summary>The ladder nearest to pos; none while no stage has siege ladders.</summary>
    public static FortLadder? getClosest(Vector3 pos) => null;

    /// <summary>The foot of the ladder, where climbers start.</summary>
    public Vector3 basePos() => Transform.Position;
}
