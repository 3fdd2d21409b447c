namespace Corvath.Actors;

/// <summary>The fighter: every player character, ally, enemy and boss. For now only the local player slots.</summary>
public partial class Player : GameObj
{
    /// <summary>The local players by slot (0 to 3); a slot's number is the player's number on this device.</summary>
    public static Player?[] plrLocal = new Player?[4];

    internal static void ResetStaticsLocal() => plrLocal = new Player?[4];
}
