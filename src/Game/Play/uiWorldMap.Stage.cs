namespace Corvath.Play;

// The stage chosen on the world map; the settings keep it per account.
public sealed partial class uiWorldMap
{
    public static int selectStageID;

    static uiWorldMap() => ResetStatics();

    internal static void ResetStatics() => selectStageID = 1;
}
