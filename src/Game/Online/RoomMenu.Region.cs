namespace Corvath.Online;

public sealed partial class RoomMenu
{
    /// <summary>The room service's preferred region number (1 "us", 3 "jp", ...); the settings keep it.</summary>
    public static int preferredRegion;

    static void ResetRegion() => preferredRegion = Global.RegionUs;
}
