namespace Corvath.Play;

/// <summary>The world-map avatar. For now only the positions the record keeps: [difficulty, character].</summary>
public sealed partial class MapPlayer : Component
{
    public const int Difficulties = 3;

    public static Vector3[,] mapPlayerPos = new Vector3[Difficulties, Global.MAX_CHAR_ID];

    internal static void ResetStatics() => mapPlayerPos = new Vector3[Difficulties, Global.MAX_CHAR_ID];
}
