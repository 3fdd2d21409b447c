namespace Corvath.Items;

// Class-wide state of the weapons.
public partial class Weapon
{
    /// <summary>Live weapons in the order they were set up; walked by index.</summary>
    public static List<Weapon> list;
    /// <summary>Until this step no second-variant stuck copy of the Bishop ball is made.</summary>
    public static int blockArrowStickFrame;

#pragma warning disable CS8618 // ResetStatics sets every field
    static Weapon() => ResetStatics();
#pragma warning restore CS8618

    internal static new void ResetStatics()
    {
        list = new();
        blockArrowStickFrame = 0;
        ResetSetUp();
    }
}
