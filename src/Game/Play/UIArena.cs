namespace Corvath.Play;

/// <summary>The arena controller (stage 50). For now only its statics.</summary>
public partial class UIArena : GameObj
{
    public static int killCount;
    public static int waveNo;
    /// <summary>The wave template the host chose for the running wave.</summary>
    public static int syncWaveID;
    public static int hideDavozezFrame;

    internal static new void ResetStatics()
    {
        killCount = 0;
        waveNo = 0;
        syncWaveID = 0;
        hideDavozezFrame = 0;
    }
}
