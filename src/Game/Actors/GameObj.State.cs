namespace Corvath.Actors;

// State changes: the one road by which an actor's state number changes, with the death bookkeeping.
public partial class GameObj
{
    /// <summary>This actor's animator, found on first use: its own object, else the first one below it.</summary>
    public Animator? getAnimator()
    {
        if (animator != null && !animator.IsDestroyed) return animator;
        animator = Object.GetComponent<Animator>() ?? Object.GetComponentInChildren<Animator>();
        return animator;
    }

    Rigidbody? getRigidbody()
    {
        if (rb != null && !rb.IsDestroyed) return rb;
        rb = Object.GetComponent<Rigidbody>();
        return rb;
    }

    SortingGroup? getSortingGroup()
    {
        if (sortingGroup != null && !sortingGroup.IsDestroyed) return sortingGroup;
        sortingGroup = Object.GetComponent<SortingGroup>();
        return sortingGroup;
    }

    /// <summary>
    /// Changes the state. Refused (nothing changes) when re-entering the die state within 50 steps,
    /// and in the first five steps of a super move or skill Y whatever the new state.
    /// </summary>
    public void setState(int newState)
    {
        if (state == newState && newState == dieState && stateFrame < 50) return;
        if (stateFrame < 5 && (state == ST_SUPER || state == ST_SKILLY)) return;

        int now = Common.frameCount;

        prevState = state;
        state = newState;
        stateFrame = 0;
        stateEndFrame = 0;
        volleyDist = 0;
        blockPercent = 0;
        isSendSteer = true;
        attackTeamID = teamID;
        damage = baseDamage;
        steer = Vector3.Zero;
        fallDamage = 20;
        canGrab = canGrabDefault;
        shakeDelay = 4;
        velDamp = Vector3.One;
        hurtImpact = new Vector3(0.13f, 0.23f, 0f);
        blockImpact = Vector3.Zero;

        var anim = getAnimator();
        if (anim != null)
        {
            if (Global.stageID > 100) anim.Enabled = true;
            // The pose stays frozen until the state's script plays its clip.
            if (this is Player) anim.Speed = 0f;
        }

        if (newState != ST_GRAB) grabAnim = "";
        vel = Vector3.Zero;
        if (newState != ST_REBOUND) reboundName = "";
        if (newState != ST_LAUNCH) launchName = "";

        if (newState == dieState) onEnterDie(now);

        if (newState == defaultState)
        {
            faceCamera = true;
            if (prevState == ST_LAND || prevState == ST_WAKE)
            {
                blockStunFrame = now + wakeupStunFrame - 1;
                if (wakeupStunFrame >= 1) blackFrame = wakeupStunFrame;
            }
            if (comboCount > 0) ComboCounter.list.Remove(this);
            comboCount = 0;
            isHitFireBall = false;
            juggleCount = 0;
            invFrameHurt = 0;
            groundOffset = 0;
            if (this is Player)
            {
                var sg = getSortingGroup();
                if (sg != null) sg.sortingOrder = 0;
            }
        }

        gravY = 0;

        var body = getRigidbody();
        if (body != null)
        {
            if (newState == defaultState) body.IsKinematic = false;
            body.AngularVelocity = Vector3.Zero;
            body.Velocity = Vector3.Zero;
        }
    }

    void onEnterDie(int now)
    {
        if (teamID > 0) doLoot();

        if (Global.stageID == 50 && teamID == 2 && !isArenaKilled)
        {
            isArenaKilled = true;
            UIArena.killCount += getKillVal();
        }

        if (hp <= 0 && !string.IsNullOrEmpty(objectID) && !isPlayerID(objectID) && !deadMap.ContainsKey(objectID))
        {
            deadMap.Add(objectID, true);
            if (teamID == 2) CameraBound.blockBoundFrame = now + 50;
        }

        if (hp <= 0)
        {
            if (teamID == 1) allyList.Remove(this);
            else if (teamID == 2) enemyList.Remove(this);
        }

        lockStateFrame = now + 100;

        if (mount != null && !mount.IsDestroyed)
        {
            // The mount stays where it is, riderless.
            mount.objGrabber = null;
            var root = Global.RootRoom();
            mount.Object.SetParent(root?.Object, keepWorldPosition: true);
        }

        showMoveOnArrow();
    }

    void showMoveOnArrow()
    {
        if (isPlrLocal || this is not Player) return;
        if (getEnemyCount() > 0) return;
        var area = CameraBound.current;
        if (area == null || ReferenceEquals(area, CameraBound.getLast())) return;
        var hud = UIGame.instance;
        if (hud == null) return;
        var element = hud.Object.Find(moveOnArrowPath(Global.stageID, area.boundID));
        if (element == null) return;
        element.SetActive(true);
        var anim = element.GetComponent<Animator>();
        anim?.Play(GoArrow.ClipName, 0f);
    }

    /// <summary>The HUD element that tells the players to move on, by stage and area number.</summary>
    public static string moveOnArrowPath(int stage, int boundID)
    {
        switch (stage)
        {
            case 3 when boundID == 2 || boundID == 3:
            case 4 when boundID == 1 || boundID == 2:
            case 10 when boundID >= 3 && boundID <= 5:
                return "iPhoneXScaling/uiGoUp";
            case 9 when boundID == 6 || boundID == 7:
                return "iPhoneXScaling/uiGoDown";
            default:
                return "iPhoneXScaling/uiGo";
        }
    }

    /// <summary>Publishes the current state to the other peers.</summary>
    public void sendAction() => sendAction(state);

    /// <summary>Hands this actor and a state to the co-op hub. Only the peer that decides the change calls it (see <see cref="decidesHere"/>).</summary>
    public void sendAction(int s) => Multi.sendAction(this, s);

    /// <summary>
    /// Whether this peer decides this actor's changes: a player character on the peer that controls it,
    /// an AI actor on the peer whose player id is its owner. Hit results, stage objects and received
    /// changes follow their own rules at the caller.
    /// </summary>
    public bool decidesHere()
    {
        if (isPlrLocal) return true;
        if (isOtherPlayer) return false;
        return isAI && ownerID == Global.getMyPlayerID();
    }
}
