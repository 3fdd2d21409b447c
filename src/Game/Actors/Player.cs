namespace Corvath.Actors;

/// <summary>
/// The fighter: every player character, ally, enemy, boss and the training dummy. What a fighter
/// is follows from its scene object's name (see <see cref="initFighter"/>).
/// </summary>
public partial class Player : GameObj
{
    // Navigation and climbing.
    /// <summary>Waypoint the AI fighter is walking to.</summary>
    public AIPath? path;
    /// <summary>Waypoint it came from.</summary>
    public AIPath? prevPath;
    /// <summary>Siege ladder in use.</summary>
    public FortLadder? fortLadder;
    /// <summary>Clip shown frozen while the fighter waits in its intro state; "intro" after set-up unless the kind says otherwise.</summary>
    public string introAnim = "";
    /// <summary>Ladder touched within the last 5 steps.</summary>
    public Ladder? ladder;
    public Ladder? prevLadder;

    // What the kind can do and show.
    /// <summary>Siege crowd fighter: its body is hidden while far from the camera.</summary>
    public bool hasSprite;
    public bool hasWakeAnim;
    public bool hasLandAnim;
    /// <summary>The one-time set-up has run.</summary>
    public bool hasStarted;
    /// <summary>A jump can turn into the jump skill from character level 5.</summary>
    public bool hasJumpX;
    /// <summary>Walks with the second walk clip "walkB".</summary>
    public bool hasWalkB;
    /// <summary>Has the clip "spin".</summary>
    public bool hasSpin;
    public bool isSpin;
    /// <summary>The back move can be started from input; only templates set it.</summary>
    public bool hasBack;
    /// <summary>The kind idles with its animator running between moves.</summary>
    public bool animatorIdle;

    // Scaling factors last applied; 0 until first scaled.
    public float hpScale, dmgScale, speedScale;

    // Players.
    /// <summary>Input source of a local player.</summary>
    public TobCtrl? ctrl;
    /// <summary>The player's chosen talents.</summary>
    public int[] talent = new int[5];
    public Pet? objPet;
    /// <summary>Enters as a ghost instead of its intro (set by the co-op layer).</summary>
    public bool startAsGhost;
    /// <summary>Shrunk to zero width while it lies dormant.</summary>
    public bool startHidden;
    /// <summary>Step at which the fighter was last enabled.</summary>
    public int enableFrame;

    // Move variants; 0 is the basic move.
    public int atkID, skillXID, skillYID, jumpXID, jumpAtkID, superID, upperID;
    /// <summary>Hit points a local player regains every 500 steps while hurt.</summary>
    public int hpRegen;

    // Step stamps and counters.
    public int sendWalkFrame;
    /// <summary>How far the fighter may stand beyond the current camera area; negative keeps it inside.</summary>
    public int boundClipRange;
    public int blockBtnY;
    public int blockBtnA;
    public int wallFrame;
    public int blockResetFrame, blockCount;
    public int ladderFrame;
    public int backFrame, backDirX;
    public int btnPressB, btnPressA, btnAFrame;
    public int pressUp, pressUpFrame;

    // Movement.
    /// <summary>Child "movebox": the solid collider the fighter moves with.</summary>
    public Transform? moveBox;
    public Vector3 prevPos;
    public Vector3 sentPos, sentVel;

    // Charge bars, 0 to 1, and what they gain per step.
    public float chargeX, chargeY, chargeS;
    public float chargeSpeedX, chargeSpeedY, chargeSpeedS;

    public float groundHeight;
    public float reviveScale = 1;

    // Shared by all fighters.
    /// <summary>Offset of a ridden mount from its rider.</summary>
    public static Vector3 mountOffset;
    /// <summary>Local scale of the fighter set up last; restored on a fighter enabled with zero width.</summary>
    public static Vector3 startScale;
    /// <summary>Pacing stamp of the blizzard enemies.</summary>
    public static int blizzardFrame;
    public static int marchFrame, laughFrame;
    /// <summary>Spaces the hurt sounds of the fighters' moves; apart from the actors' own stamp.</summary>
    public static new int hurtSoundFrame;
    /// <summary>Other peers' player fighters.</summary>
    public static List<Player> plrListMulti = new();
    /// <summary>The local players by slot (0 to 3); a slot's number is the player's number on this device.</summary>
    public static Player?[] plrLocal = new Player?[4];

    internal static void ResetStaticsFighter()
    {
        mountOffset = Vector3.Zero;
        startScale = Vector3.Zero;
        blizzardFrame = 0;
        marchFrame = 0;
        laughFrame = 0;
        hurtSoundFrame = 0;
        plrListMulti = new();
        plrLocal = new Player?[4];
    }
}
