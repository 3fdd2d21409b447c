namespace Corvath.Play;

/// <summary>The combo display. For now only the running combo that state changes take victims out of.</summary>
public partial class ComboCounter : Component
{
    /// <summary>Hits of the running combo.</summary>
    public static int comboCount;
    /// <summary>Victims counted in the running combo.</summary>
    public static List<GameObj> list;

#pragma warning disable CS8618 // ResetStatics sets every field
    static ComboCounter() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        comboCount = 0;
        list = new();
    }
}
