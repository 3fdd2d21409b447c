using Corvath.Actors.Kinds;

namespace Corvath.Actors;

// The fighter's one-time set-up: from a freshly placed or spawned object to a registered fighter in its first state.
public partial class Player
{
    /// <summary>Local scale of the fighter set up last; restored on a fighter enabled with zero width.</summary>
    public static Vector3 startScale;

    static void ResetSetUp() => startScale = Vector3.Zero;

    /// <summary>The one-time set-up has run.</summary>
    public bool hasStarted;

    public const string ShadowName = "shadow";

    // The record set-up is not the fighter's: the fighter brings its own.
    protected override void OnSetUp() => initFighter();

    /// <summary>
    /// Turns a newly created fighter into a working one. Runs when the fighter is first enabled, before
    /// its first step; earlier calls (a dormant story enemy, a clone) make the later ones do nothing.
    /// </summary>
    public void initFighter()
    {
        if (hasStarted) return;
        hasStarted = true;
        layerMask = FighterLayerBits;
        sprites = Object.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

        setCommonDefaults();

        Name = cleanName(Name);
        soundName = Name;
        addTargetDist = 5;
        hitSound = "hitpunch";
        hitSoundRange = 3;
        rb = Object.GetComponent<Rigidbody>();
        shadow = Object.Find(ShadowName)?.Transform;
        sendPriority = Multi.LowPriority;

        // Held in the camera area on every stage: the siege's one area is its whole field, and without the hold its
        // soldiers walk off the ground's edge into the void and the story bosses it brings as champions behind its walls.
        isBound = true;
        boundClipRange = -2;

        chargeSpeedX = 0.01f;
        chargeSpeedY = 0.0019999999f;
        chargeSpeedS = 0.00022222221f;

        if (string.IsNullOrEmpty(objectID)) objectID = defaultObjectID(Transform.Position);

        KindList.Apply(this);

        if (teamID == 1 && !isAI && !setUpPlayerCharacter()) return;

        dieSound = soundName + "Death";
        // Its voice is built as it joins, not at its first cry in a fight (at once when heard before).
        SoundBank.PrepareVoice(soundName);
        prepareSoundNames();
        prepareClipNames();
        maxHP = hp;
        if (rndID == 0) rndID = roundToInt(MathF.Abs(Transform.Position.X * 10f));

        if (isAI && !string.IsNullOrEmpty(objectID))
        {
            if (deadMap.ContainsKey(objectID))
            {
                Object.Destroy();
                return;
            }
            if (objectMap.TryGetValue(objectID, out var holder) && !ReferenceEquals(holder, this))
            {
                Log.Dev(Name + " dupe ai objectID deleting " + objectID);
                Object.Destroy();
                return;
            }
        }

        addObject();

        if (teamID == 1) joinPlayerSide();
        else if (teamID == 2) joinEnemySide();

        attackTeamID = teamID;
        defaultWalkSpeed = walkSpeed;

        if (startAsGhost) setState(ST_REJOINGHOST);
        else if (introState >= 1) setState(introState);
        else setState(defaultState);
    }

    void setCommonDefaults()
    {
        introAnim = "intro";
        startScale = Transform.LocalScale;
        hasDizzy = true;
        hasMovebox = true;
        stunBreakState = ST_STUNBREAK;
        moveBox = Object.Find("movebox")?.Transform;
        spawnFrame = Common.frameCount;
        var position = Transform.Position;
        lastValidPos = position;
        pos = position;
        spawnPos = position;
        if (teamID == 0) teamID = 1;
        hasSprite = false;
        aiInterval = 10;
        canGrabDefault = true;
        canGrab = true;
        maxPersue = 3;
        walkSpeed = 0.2f;
        defaultState = ST_STAND;
        scale = MathF.Abs(Transform.LocalScale.X);
        hurtTime = 25;
        fallState = ST_FALL;
        chuckState = ST_VICTIMFLY;
        fallPoint = 100;
        maxFallPoint = 100;
        hp = 100;
        maxHP = 100;
        dieState = ST_DIE;
        hurtState = ST_HURT;
        gravY = -0.012f;
        stunPercent = 100;
        blockState = ST_BLOCK;
    }

    /// <summary>
    /// The id every peer gives a placed fighter: x to a tenth rounded down, "_", z in whole units
    /// toward zero, and on the arena "_" and the wave.
    /// </summary>
    public static string defaultObjectID(Vector3 position) =>
        Global.stageID == KindRules.ArenaStage ? idArena(position, UIArena.waveNo) : idPlaced(position);

    /// <summary>Player characters: numbers from the record or the co-op layer, the character's own moves. False when the fighter was removed.</summary>
    bool setUpPlayerCharacter()
    {
        dieState = ST_DIEPLAYER;
        // The character's own walk and moves first, so that what its talents change (Roland's walk) holds.
        applyCharacterMoves();
        if (isPlrLocal)
        {
            int slot = getPlayerNo();
            uiCharInventory.charNo = Global.getCharNo(Global.myCharID[slot]);
            uiInventoryCommon.updateStats(this);
            if (Global.stageID > 100) maxPersue = 5;
            if (FortBosses.instance != null) FortBosses.AddPlayer(this);
        }
        else if (isOtherPlayer)
        {
            charNo = Global.getCharNo(Name.Length > 4 ? Name.Substring(4) : "");
            if (FortBosses.instance != null) FortBosses.AddPlayer(this);
            uiInventoryCommon.updateEquip(this);
        }
        hp = maxHP;
        chargeS = MathF.Min(2f * magicRatio, 1f);

        if (!Global.isStandalone && !isSpawned)
        {
            Object.Destroy();
            return false;
        }
        var root = Global.RootRoom();
        if (root == null || !ReferenceEquals(Object.Parent, root.Object))
        {
            Object.Destroy();
            return false;
        }
        if (Global.isStandalone) SetMyPlayer();
        return true;
    }

    /// <summary>What each playable character walks and sounds like, and which moves it has.</summary>
    void applyCharacterMoves()
    {
        string name = Name;
        // Voriruda's templates are named after her; her row once went by an older prefix.
        if (starts(name, "charScarl") || starts(name, "charVoriruda"))
        {
            walkSpeed = 0.18f;
            hasWakeAnim = hasWalkB = hasJumpX = true;
        }
        if (starts(name, "charDuve"))
        {
            walkSpeed = 0.16f;
            hasWalkB = hasJumpX = true;
        }
        if (starts(name, "charShish"))
        {
            walkSpeed = 0.24f;
            hasWalkB = hasLandAnim = hasJumpX = isPlayerBlock = true;
            blockSound = "ching";
        }
        if (starts(name, "charJul"))
        {
            hasJumpX = hasLandAnim = hasWalkB = isPlayerBlock = true;
            hitSound = "hitsword";
            blockSound = "blockShield";
        }
        if (starts(name, "charBish"))
        {
            hasWalkB = hasJumpX = true;
            hitSound = "hitsword";
        }
        if (starts(name, "charPenr"))
        {
            hasJumpX = hasWalkB = true;
            hitSound = "hitsword";
        }
        if (starts(name, "charUnder"))
        {
            walkSpeed = 0.2f;
            hasJumpX = hasWalkB = true;
            upperID = 1;
        }
        if (starts(name, "charPierr"))
        {
            walkSpeed = 0.18f;
            hasJumpX = hasWalkB = isPlayerBlock = true;
            blockSound = "ching";
            upperID = 1;
        }
        if (starts(name, "charAlley"))
        {
            walkSpeed = 0.22f;
            hasJumpX = hasWalkB = true;
            upperID = 1;
        }
        if (starts(name, "charRola"))
        {
            walkSpeed = 0.18f;
            hasJumpX = hasWalkB = true;
        }
        if (starts(name, "charLerat"))
        {
            walkSpeed = 0.24f;
            hasJumpX = hasWalkB = hasLandAnim = true;
            upperID = 1;
        }
    }

    void joinPlayerSide()
    {
        attachHPBar(Global.stageID < 100 ? "hpBar" : Global.stageID > 100 ? "hpBarSiege" : null);
        updateScale();
        allyList.Add(this);
        if (allyList.Count > UIGame.maxAlly) UIGame.maxAlly = allyList.Count;
        if (isAI) MiniMap.addDot(this, "mapAlly");
        else if (!startAsGhost) TXTJoin.Attach(this);
        var g = Common.getGroundPos(Transform.Position + Vector3.UnitY, 2f);
        groundPos = g + Vector3.UnitY * 0.2f;
        Transform.Position = groundPos;
        groundHeight = Transform.Position.Y;
    }

    void joinEnemySide()
    {
        MiniMap.addDot(this, "mapEnemy");
        attachHPBar(Global.stageID < 100 ? "hpBarEnemy" : Global.stageID > 100 ? "hpBarEnemySiege" : null);
        if (!enemyList.Contains(this)) enemyList.Add(this);
        if (enemyList.Count > UIGame.maxEnemy) UIGame.maxEnemy = enemyList.Count;
        hp = maxHP;
        updateScale();
    }

    // Stage 100 is neither a story nor a siege stage: such a fighter goes without a bar.
    void attachHPBar(string? template)
    {
        if (template == null) return;
        hpBar = HPBar.Spawn(template, this);
    }

    static bool starts(string s, string prefix) => s.StartsWith(prefix, StringComparison.Ordinal);
}
