using System.Globalization;

namespace Corvath.Actors;

// Object ids. Every peer builds the same id for the same actor from data they share (stage layout,
// spawn order, wave numbers, message contents), so these forms must never change between peers.
public partial class GameObj
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A float in the same text form as the numbers of a vector text (negative zero reads "0").</summary>
    public static string idF(float v) => (v == 0 ? 0f : v).ToString("G7", Inv);

    /// <summary>One decimal, rounded down: 12.37 gives "12.3", -0.04 gives "-0.1".</summary>
    public static string idD(float v) => idF(MathF.Floor(10f * v) / 10f);

    /// <summary>Tenths floored, then divided by 10 truncating toward zero: 12.9 gives "12", -3.45 gives "-3".</summary>
    public static string idZ(float v) => (floorToInt(10f * v) / 10).ToString(Inv);

    /// <summary>As <see cref="idD"/> with the tenths rounded to the nearest, halves to even.</summary>
    public static string idDR(float v) => idF(MathF.Round(10f * v, MidpointRounding.ToEven) / 10f);

    /// <summary>As <see cref="idZ"/> with the tenths rounded to the nearest, halves to even.</summary>
    public static string idZR(float v) => (roundTenthsToInt(v) / 10).ToString(Inv);

    static int floorToInt(float v)
    {
        double f = Math.Floor((double)v);
        return clampToInt(f);
    }

    static int roundTenthsToInt(float v) => clampToInt(Math.Round((double)(10f * v), MidpointRounding.ToEven));

    static int truncToInt(float v) => clampToInt(Math.Truncate((double)v));

    // Positions far outside any stage only ever come from broken data; keep the id well formed.
    static int clampToInt(double d)
    {
        if (double.IsNaN(d)) return 0;
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    /// <summary>The peer's player id: "p" + its actor number in the room + "p".</summary>
    public static string idPlayer(int actorNumber) => "p" + actorNumber.ToString(Inv) + "p";

    /// <summary>A local player character: the peer's player id + "_" + its slot.</summary>
    public static string idLocalPlayer(string playerID, int slot) => playerID + "_" + slot.ToString(Inv);

    /// <summary>A fighter placed with the stage without an id, and a peasant.</summary>
    public static string idPlaced(Vector3 p) => idD(p.X) + "_" + idZ(p.Z);

    /// <summary>A placed fighter on the arena stage: the placed id + "_" + the wave number.</summary>
    public static string idArena(Vector3 p, int wave) => idPlaced(p) + "_" + wave.ToString(Inv);

    /// <summary>A child of <see cref="doSpawn"/>, and a fighter sent out by a spawner door: the parent's id + "s" + its counted-up spawn number.</summary>
    public static string idSpawnChild(string parentID, int spawnNo) => parentID + "s" + spawnNo.ToString(Inv);

    /// <summary>A wave fighter of the stage-22 spawner.</summary>
    public static string idWave(int waveNo, int childIndex) => "wv" + waveNo.ToString(Inv) + "_" + childIndex.ToString(Inv);

    public static string idGhost(string playerID) => playerID + "ghost";
    public static string idShadowClone(string fighterID) => fighterID + "_shadow";
    public static string idPet(string ownerID) => ownerID + "petsca";

    /// <summary>A carryable prop without an id.</summary>
    public static string idCarry(Vector3 p) => "w" + idDR(p.X) + "_" + idZR(p.Z);

    /// <summary>A mount without an id: its object's name, the rounded position and "mt".</summary>
    public static string idMount(string name, Vector3 p) => name + "_" + idDR(p.X) + "_" + idZR(p.Z) + "mt";

    /// <summary>The arena chariot: from its recorded position and the wave number.</summary>
    public static string idChariot(Vector3 recordedPos, int wave) => idArena(recordedPos, wave);

    public static string idBreakable(Vector3 p) => "br" + idF(p.X) + "_" + idF(p.Z);
    public static string idCheckpoint(Vector3 p) => "check" + idF(p.X) + "_" + idF(p.Z);
    public static string idFortLadder(Vector3 p) => "fl" + idF(p.X) + "_" + idF(p.Z);
    public static string idStage1Door(Vector3 p) => "door" + idF(p.X) + "_" + idF(p.Z);
    public static string idSpawnerDoor(Vector3 p) => "sp" + idF(p.X) + "_" + idF(p.Z);
    public static string idStage10Ball(Vector3 p) => "stage10Ball" + idF(p.X);

    /// <summary>The stage-10 owl, the stage-5 wall and the stage-6 collapsing wall.</summary>
    public static string idWall(Vector3 p) => "wall" + idF(p.X) + "_" + idF(p.Y);

    public static string idStage5Ball(Vector3 p) => "Ball" + idF(p.X) + "_" + idF(p.Y);

    /// <summary>The stage-6 cart: x and z each truncated toward zero.</summary>
    public static string idCart(Vector3 p) => "cart" + truncToInt(p.X).ToString(Inv) + "_" + truncToInt(p.Z).ToString(Inv);

    // Fixed ids of the one-of-a-kind stage objects.
    public const string ID_FORTWAVES = "fortWaves";
    public const string ID_KRAKMINIONS = "krakMinions";
    public const string ID_HEALERSPAWNS = "healerSpawns";
    public const string ID_STAGE1INTRO = "stage1Intro";
    public const string ID_STAGE22SPAWNER = "stage22spawner";
    public const string ID_STAGE6CHASE = "stage6chase";
    public const string ID_ARENA = "arena";

    /// <summary>
    /// Ids that begin with "p" belong to player characters, and so do this device's before any connection, when
    /// its player id is still "" ("_" and the slot, and what is made from them); they never enter the dead table.
    /// </summary>
    public static bool isPlayerID(string? id) =>
        !string.IsNullOrEmpty(id) && (id[0] == 'p' || (id.Length >= 2 && id[0] == '_' && char.IsAsciiDigit(id[1])));
}
