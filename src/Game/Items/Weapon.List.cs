namespace Corvath.Items;

public partial class Weapon
{
    /// <summary>Live weapons and projectiles, in the order they appeared; walked by index.</summary>
    public static List<Weapon> list = new();

    internal static void ResetStaticsList() => list = new();
}
