namespace Corvath.Play;

// The stage chosen on the world map; the settings keep it per account.
public sealed partial class uiWorldMap
{
    public static int selectStageID = 1;

    internal static void ResetStaticsStage() => selectStageID = 1;
}
