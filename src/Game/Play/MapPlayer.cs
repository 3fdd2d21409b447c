namespace Corvath.Play;

/// <summary>The world-map avatar. For now only the positions the record keeps: [difficulty, character].</summary>
public sealed partial class MapPlayer : Component
{
    public const int Difficulties = 3;

    public static Vector3[,] mapPlayerPos;

#pragma warning disable CS8618 // ResetStatics sets every field
    static MapPlayer() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => mapPlayerPos = new Vector3[Difficulties, Global.MAX_CHAR_ID];
}
