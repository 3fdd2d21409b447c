namespace Corvath.Actors;

/// <summary>
/// The fighter: every player character, ally, enemy, boss and the training dummy. What a fighter
/// is follows from its scene object's name (see <see cref="initFighter"/>).
/// </summary>
public partial class Player : GameObj
{
    // What the kind can do and show.
    /// <summary>Clip shown frozen while the fighter waits in its intro state; "intro" after set-up unless the kind says otherwise.</summary>
    public string introAnim = "";
    /// <summary>Siege crowd fighter: its body is hidden while far from the camera.</summary>
    public bool hasSprite;
    public bool hasWakeAnim;
    public bool hasLandAnim;
    /// <summary>A jump can turn into the jump skill from character level 5.</summary>
    public bool hasJumpX;
    /// <summary>Walks with the second walk clip "walkB".</summary>
    public bool hasWalkB;
    /// <summary>Has the clip "spin".</summary>
    public bool hasSpin;
    /// <summary>The back move can be started from input; only templates set it.</summary>
    public bool hasBack;
    /// <summary>The kind idles with its animator running between moves.</summary>
    public bool animatorIdle;
    /// <summary>Shrunk to zero width while it lies dormant.</summary>
    public bool startHidden;
    public float reviveScale = 1;

    // Move variants; 0 is the basic move.
    public int atkID, skillXID, skillYID, jumpXID, jumpAtkID, superID, upperID;

    // Kept by the state scripts between steps.
    /// <summary>The knock-down flies with the "spin" clip.</summary>
    public bool isSpin;
    /// <summary>Until this step a press of A does not start an attack (after mounting).</summary>
    public int blockBtnA;
    // Blocks in a row, and the step after which the row starts again.
    public int blockResetFrame, blockCount;

    // Shared by all fighters.
    /// <summary>Offset of a ridden mount from its rider.</summary>
    public static Vector3 mountOffset;
    /// <summary>Pacing stamp of the blizzard enemies.</summary>
    public static int blizzardFrame;
    public static int laughFrame;
    /// <summary>The shared schedule of the rising zombies, so that they come up one after another.</summary>
    public static int zombieSpawnFrame;
    /// <summary>The step before which no hidden sweeper comes out, so that they rise one after another.</summary>
    public static int patternFrame;
    /// <summary>Spaces the hurt sounds of the fighters' moves; apart from the actors' own stamp.</summary>
    public static new int hurtSoundFrame;

#pragma warning disable CS8618 // ResetStatics sets every field
    static Player() => ResetStatics();
#pragma warning restore CS8618

    /// <summary>Every static of the fighters at its start value: at start-up, and before each test.</summary>
    internal static new void ResetStatics()
    {
        mountOffset = Vector3.Zero;
        blizzardFrame = 0;
        laughFrame = 0;
        zombieSpawnFrame = 0;
        patternFrame = 0;
        hurtSoundFrame = 0;
        ResetLocalPlayers();
        ResetSetUp();
        ResetNavigation();
        ResetSiegeStates();
        ResetFacing();
    }
}
