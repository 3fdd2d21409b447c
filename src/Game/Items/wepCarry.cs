namespace Corvath.Items;

/// <summary>A carryable prop. For now only the thrower, which the hit resolution credits.</summary>
public partial class wepCarry : GameObj
{
    /// <summary>The actor that last threw this prop; none before a throw.</summary>
    public GameObj? objChucker;
}
