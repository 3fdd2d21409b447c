namespace Corvath.Play;

/// <summary>The combo display. For now only the running combo that state changes take victims out of.</summary>
public partial class ComboCounter : Component
{
    /// <summary>Hits of the running combo.</summary>
    public static int comboCount;
    /// <summary>Victims counted in the running combo.</summary>
    public static List<GameObj> list = new();

    internal static void ResetStatics()
    {
        comboCount = 0;
        list = new();
    }
}
