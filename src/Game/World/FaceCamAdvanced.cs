namespace Corvath.World;

/// <summary>A part of a corpse that faces the camera. For now only its mirror flag.</summary>
public partial class FaceCamAdvanced : Component
{
    /// <summary>True mirrors the part.</summary>
    public bool isFlip;
}
