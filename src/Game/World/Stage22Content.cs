namespace Corvath.World;

/// <summary>The stage-file kinds of stage 22's pieces: "stage22Ship" (the ship sailing past) and "stage22Spawner" (the waves).</summary>
[RegistersContent]
internal static class Stage22Content
{
    /// <summary>The spawner names its waves' fighters itself ("wv" + wave + "_" + index), not by their places.</summary>
    public const string SpawnerKind = "stage22Spawner";

    internal static void Register()
    {
        StageData.RegisterKind("stage22Ship", (o, _) => o.AddComponent<Stage22Ship>());
        StageData.RegisterKind(SpawnerKind, (o, _) => o.AddComponent<Stage22Spawner>());
    }
}
