namespace Corvath.Items;

public partial class Weapon
{
    /// <summary>Kind numbers of one boss's ball and slime; their hits are never absorbed.</summary>
    public const int zodovazeBall = 15;
    public const int zodovazeSlime = 16;
}
