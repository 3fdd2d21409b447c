namespace Corvath.Actors;

/// <summary>
/// The record every actor on a stage carries: identity, team, state and clocks, hit points,
/// simple physics, the per-attack tuning animation events set, AI hints and links.
/// </summary>
public partial class GameObj : Component, IRndCursor
{
    // Identity, ownership and team.
    public string objectID = "";
    public string ownerID = "";
    public int teamID;
    public int attackTeamID;
    public bool isPlrLocal;
    public bool isOtherPlayer;
    public bool isAI;
    public bool belongOtherPlayer;
    public bool isSpawned;
    public bool isBoss;
    public int charNo;
    public int level;
    public string nickName = "";
    public string weaponItemID = "";
    public string element = "";
    public byte sendPriority = Multi.LowPriority;
    /// <summary>Online: the step of this peer's last action sent for the actor, and the hit points the peers last heard of.</summary>
    public int sentFrame = int.MinValue / 2;
    public float sentHP = float.NaN;
    public int spawnID;
    public int rndID { get; set; }
    public float totalDamage;
    public int totalDeath;
    public bool isArenaKilled;

    // State and clocks.
    public int state;
    public int prevState;
    public int stateFrame;
    public int stateEndFrame;
    public int defaultState;
    public int introState;
    public int dieState;
    public int hurtState, fallState, blockState, evadeState, stunBreakState, clearingState;
    public int chuckState, chuckedState;
    public int spawnFrame;
    public int endFrame;
    public int lockStateFrame;
    public int phaseID, phaseFrame;
    public int hurtFrame;
    public int attackFrame;

    // Hit points, damage and defence.
    public float hp = 30;
    public float maxHP = 30;
    public float baseDamage = 10;
    public float damage = 10;
    public int fallDamage = 35;
    public int fallPoint = 100;
    public int maxFallPoint = 100;
    public int stunPercent = 100;
    public int blockPercent;
    public int evadePercent;
    public float blockRatio = 0.5f;
    public int absorbPercent;
    public int absorbFrame;
    public int magicShieldHP;
    public float fireFallRatio = 1;
    public float allyDefenceRatio = 1;
    public float allyDamageRatio = 1;
    public float magicRatio;
    public float luckRatio;
    public float plrDamage;
    public int shadowCritFrame;
    public bool isBlockable = true;
    public bool isPlayerBlock;
    public bool hasDizzy;
    public bool hasStunBreak;
    public bool canGrab;
    public bool canGrabDefault;
    public bool isFireBall;
    public bool isHitFireBall;
    public int hurtTime = 50;
    public int hurtCount;
    public int juggleCount;
    public int comboCount;
    public int invFrame;
    public int invFrameHurt;
    public int invFrameBlock;
    public int wakeInv;
    public int wakeupStunFrame;
    public int blockStunFrame;
    public int cantBlockFrame;
    public int stunCounterFrame;
    public int blockNukeFrame;
    public int blockDizzyFrame;
    public int blockAttackFrame;
    public int hitSoundRange;
    public int volleyDist;

    // Movement and physics.
    public Vector3 vel;
    public float gravY;
    public Vector3 velDamp;
    public Vector3 steer;
    public Vector3 hurtVel;
    public Vector3 hurtImpact;
    public Vector3 blockImpact;
    public Vector3 victimVel;
    public float walkSpeed, defaultWalkSpeed;
    public float turnSpeed = 0.1f;
    public Vector3 pos;
    public Vector3 posLocal;
    public Vector3 spawnPos;
    public Vector3 startEuler;
    public Vector3 lastValidPos;
    public Vector3 targetPos;
    // Zero, not identity: nothing reads it before a kind sets it.
    public Quaternion targetRot = new(0, 0, 0, 0);
    public Vector3 oldPos, targetDir;
    public float angle, radius, animRatio;
    public Vector3 groundPos;
    public float groundOffset;
    public bool isGrounded;
    public bool isSnapGround = true;
    public float scale;
    public bool isBound;
    public bool faceCamera = true;
    public bool flippable;
    public bool isSendSteer;
    public int shakeFrame, shakeDelay;
    public Vector3 shakeDir, shakePos;
    public Rigidbody? rb;

    // AI hints and links.
    public GameObj? targetObj;
    public int targetPlrPriority;
    public int ignoreType;
    public int addTargetDist;
    public int addAllyDist;
    public float leaderShip;
    public int maxPersue = 2, persueCount, enemyCount;
    public int aiInterval, attackDelay;
    public float jumpAtkRange = 6;
    public float aggressionRatio = 1;
    public int landFrame, fallFrame, wakeFrame, waterFrame;
    public float reviveRatio;
    public GameObj? objDecoy;
    public GameObj? objGrabbed;
    public GameObj? objGrabber;
    public GameObj? objParent;
    public GameObj? objSpawnParent;
    public GameObj? objAttacker;
    public GameObj? objHurt;
    public GameObj? objGhost;
    public Mount? mount;
    public HitBox? hitbox;
    public HPBar? hpBar;
    public Transform? shadow;

    // Move names set by animation events, and presentation.
    public string launchName = "", reboundName = "", grabAnim = "";
    public string backThrow = "";
    public string soundName = "";
    public string hitSound = "hit0";
    public string hurtSound = "", dieSound = "";
    public string? blockSound;
    public List<SpriteRenderer>? sprites;
    public List<Sprite>? spriteFlat;
    public int flashFrame, blackFrame;
    public bool hasMovebox;
    /// <summary>Template names this actor can spawn, by index.</summary>
    public List<string>? objSpawn;
    public List<SceneObject>? objLink;
    /// <summary>Template name of the corpse or ragdoll.</summary>
    public string? objDie;

    /// <summary>The animator that plays this actor's clips: on its own object, else the first one below it.</summary>
    public Animator? animator;
    /// <summary>Orders this actor's sprites among others, when it has one.</summary>
    public SortingGroup? sortingGroup;
}
