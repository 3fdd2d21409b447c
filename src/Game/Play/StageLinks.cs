namespace Corvath.Play;

/// <summary>
/// Where the game-over and stage-clear screens reach the replay recorder, which is not in the game yet:
/// each does what it honestly can today and says once in the developer log what it left out.
/// </summary>
public static class StageLinks
{
    /// <summary>The replay line that starts a recording over: the stage and an empty game status.</summary>
    public static string gameStatusLine() => "receiveGameStatus " + Global.stageID.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stores the recorded replay.</summary>
    public static void saveReplay()
    {
        if (!Global.isRecord) return;
        Log.Once("links.replay", "replays are not stored yet");
    }
}
