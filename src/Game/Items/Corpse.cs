namespace Corvath.Items;

/// <summary>Component of a fighter's corpse template.</summary>
public partial class Corpse : Component
{
    public int teamID;
    /// <summary>The corpse's initial flight velocity.</summary>
    public Vector3 hurtVel;
    /// <summary>Drawn mirrored, because the dying or spawning actor faced left.</summary>
    public bool isFlip;
}
