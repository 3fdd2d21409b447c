namespace Corvath.Items;

// Class-wide state of the weapons.
public partial class Weapon
{
    /// <summary>Live weapons in the order they were set up; walked by index.</summary>
    public static List<Weapon> list = new();
    /// <summary>Until this step no second-variant stuck copy of the Bishop ball is made.</summary>
    public static int blockArrowStickFrame;

    internal static void ResetStaticsList()
    {
        list = new();
        blockArrowStickFrame = 0;
    }
}
