namespace Corvath.Play;

/// <summary>The arena controller (stage 50). For now only its statics.</summary>
public partial class UIArena : GameObj
{
    public static int killCount;
    public static int waveNo;
    public static int hideDavozezFrame;

    internal static new void ResetStatics()
    {
        killCount = 0;
        waveNo = 0;
        hideDavozezFrame = 0;
    }
}
