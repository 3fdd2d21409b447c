namespace Corvath.World;

/// <summary>An actor's hit-point bar. For now only the fields the actor record holds.</summary>
public partial class HPBar : Component
{
    /// <summary>When above 0 and passed, the bar switches itself off.</summary>
    public int hideFrame;
}
