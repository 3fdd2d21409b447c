namespace Corvath.Actors;

// The fighter's fixed step: tints and hit-stop, the state clock, the crowd counters, the camera-area hold,
// a local player's buttons and charge bars, an AI fighter's target and upkeep, then its state script.
public partial class Player : IFixedStep
{
    // A local player's buttons as the step reads them: how long held, when pressed, the last turn back.
    public int btnPressB, btnPressA, btnAFrame;
    public int pressUp, pressUpFrame;
    public int backFrame, backDirX;
    public int blockBtnY;
    // Charge bars, 0 to 1, and what they gain per step.
    public float chargeX, chargeY, chargeS;
    public float chargeSpeedX, chargeSpeedY, chargeSpeedS;
    /// <summary>Hit points a local player regains every 500 steps while hurt.</summary>
    public int hpRegen;

    public const int SiegeStateFirst = 1001;
    public const int SiegeStateLast = 1999;

    public void FixedStep()
    {
        int now = Common.frameCount;
        if (flashFrame > 0) updateFlash();
        if (blackFrame > 0) updateBlack();
        // Hit-stop freezes everything else, the state clock included.
        if (shakeFrame > 0)
        {
            updateShake();
            return;
        }
        stateFrame += 1;

        if (faceCamera)
        {
            var cam = Global.GetCurrentCam();
            if (cam != null) Transform.Rotation = facingOf(cam.Transform);
        }

        // Spreads the AI over several targets: the counts build up again over the next 100 steps.
        if (now % 100 == 1)
        {
            enemyCount = 0;
            persueCount = 0;
            addTargetDist = defaultState == ALLYPEASANT ? -15 : 0;
        }

        holdInArea(now);
        if (isPlrLocal) stepLocalInput(now);
        if (isAI && state > 0) stepAI(now);

        if (stateEndFrame > 0 && stateFrame > stateEndFrame)
        {
            Log.Dev(Name + " stateEnd=" + stateEndFrame.ToString(System.Globalization.CultureInfo.InvariantCulture));
            setState(defaultState);
        }
        else if (state >= SiegeStateFirst && state <= SiegeStateLast) doActionsSiege();
        else doActions();

        if (now > ladderFrame + 5) ladder = null;
    }

    // The turn toward the camera about the vertical, for every fighter that faces it: worked out again only
    // when the camera's rotation changes, which it rarely does.
    static Quaternion facingCamRotation, facingRotation;
    static bool facingKnown;

    static void ResetFacing()
    {
        facingCamRotation = default;
        facingRotation = Quaternion.Identity;
        facingKnown = false;
    }

    static Quaternion facingOf(Transform cam)
    {
        var r = cam.Rotation;
        if (facingKnown && r == facingCamRotation) return facingRotation;
        facingCamRotation = r;
        facingRotation = Transform.FromEuler(new Vector3(0, Transform.ToEuler(r).Y, 0));
        facingKnown = true;
        return facingRotation;
    }

    internal bool rides => mount != null && !mount.IsDestroyed;

    // Unlike Math.Clamp this never throws: a margin wider than the box leaves the upper bound winning.
    static float clampTo(float v, float min, float max)
    {
        if (v < min) v = min;
        else if (v > max) v = max;
        return v;
    }

    void holdInArea(int now)
    {
        var area = CameraBound.current;
        if (!isBound || area == null || area.IsDestroyed) return;
        if (state <= 0 || state == introState || !FollowCam.isBound || hp <= 0 || UIGame.showFrame <= 10) return;
        if (Transition.instance != null && !Transition.instance.IsDestroyed) return;

        var b = area.bounds;
        var p = Transform.Position;
        float x = p.X, y = p.Y, z = p.Z;

        if (y < b.Min.Y - 20 && state != ST_FALLOFF && state != ST_SPLASH && x < b.Max.X)
        {
            // An AI fighter left behind in an earlier area is not lost when it drops.
            if (!isAI) setState(ST_FALLOFF);
            else
            {
                var start = getStartBound();
                if (start == null || area.boundID >= start.boundID) setState(ST_FALLOFF);
            }
        }
        if (isOtherPlayer) return;

        if (y < b.Min.Y && state == ST_CLIMB) y = b.Min.Y;
        if (y < b.Min.Y - 5 && state != ST_SPLASH && state != ST_FALLOFF && state != 0 && state != dieState && UIGame.stateFrame > 20)
        {
            setState(ST_FALLOFF);
            publish();
        }

        if (isPlrLocal && UIGame.stateFrame > 30)
        {
            float jx = getJoyX();
            float facing = Transform.LocalScale.X;
            if (facing > 0 && jx < -0.7f) { backDirX = -1; backFrame = now; }
            else if (facing < 0 && jx > 0.7f) { backDirX = 1; backFrame = now; }
            float w = FollowCam.getWidth();
            var c = FollowCam.camPos;
            x = clampTo(x, c.X - w - boundClipRange, c.X + w + boundClipRange);
            z = clampTo(z, c.Z - 7, c.Z + 7);
        }

        if ((isAI && area.boundID >= CameraBound.syncBoundID) || isPlrLocal)
        {
            // Right after the area changed the fighters are pulled fully inside, edge margin or not.
            bool settled = CameraBound.boundFrame + 50 < now;
            float minX = settled ? b.Min.X - boundClipRange : b.Min.X;
            float maxX = settled ? b.Max.X + boundClipRange : b.Max.X;
            if (x < minX) x = minX;
            z = clampTo(z, b.Min.Z + area.clipZ, b.Max.Z - area.clipZ);
            if (x > maxX) x = maxX;
            Transform.Position = new Vector3(x, y, z);
        }
    }

    void turnBack() => Transform.LocalScale = new Vector3(scale * backDirX, scale * 1.1f, scale);

    void stepLocalInput(int now)
    {
        chargeX += rides ? 0.006666667f : chargeSpeedX;
        chargeY += chargeSpeedY;
        chargeS += chargeSpeedS;
        UIGame.chargeX = chargeX;
        UIGame.chargeY = chargeY;
        UIGame.chargeS = chargeS;

        if (getBtnA() > now - 2)
        {
            if (btnPressA == 0) btnAFrame = now;
            btnPressA++;
        }
        else btnPressA = 0;
        btnPressB = getBtnB() > now - 2 ? btnPressB + 1 : 0;
        if (getJoyY() > 0.8f)
        {
            if (pressUp == 0) pressUpFrame = now;
            pressUp++;
        }
        else pressUp = 0;

        if (hp < maxHP && now % 500 == 1 && hpRegen >= 1) addHP(hpRegen);

        if (hasCtrl && ctrl!.btnMenu == now)
        {
            ctrl.btnMenu = 0;
            uiCharInventory.playerNo = getPlayerNo();
            Log.Dev(Name + " btnMenu " + charNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var hud = UIGame.instance;
            if (hud != null && !hud.IsDestroyed) hud.btnPause();
        }

        var lv = Global.charLv;
        if (charNo >= 0 && charNo < lv.Length && lv[charNo] >= 5 && hasJumpX)
        {
            if (state == ST_JUMP || state == ST_DOUBLEJUMP) tryAirSkillX(now);
            if (state == ST_JUMPATTACK && attackFrame > now - 20) tryAirSkillX(now);
        }

        if (isGrounded && canStartGroundSkill()) groundSkills(now);
    }

    void tryAirSkillX(int now)
    {
        if (getBtnX() <= now - 10 || chargeX < 0.99f || state == ST_HURT) return;
        chargeX = 0;
        // Riding, the charge is spent without a jump skill.
        if (rides) return;
        setState(ST_JUMPX);
        sendAction();
    }

    bool canStartGroundSkill() =>
        state == defaultState || state is ST_GROUNDPUNCH or ST_RESCUE or ST_ATTACK or ST_HURT or MOUNTATTACK or MOUNTED or ST_CARRY or ST_VOLLEY;

    // Each row is tried against the state the rows before it left; several may fire in one step.
    void groundSkills(int now)
    {
        if (state != ST_CARRY && !rides && pressUp >= 1 && pressUp <= 6 && btnAFrame > now - 10 && upperID > 0 && state != ST_HURT)
        {
            float jx = getJoyX();
            float facing = Transform.LocalScale.X;
            if (facing > 0 && jx < -0.7f) { backDirX = -1; turnBack(); }
            else if (facing < 0 && jx > 0.7f) { backDirX = 1; turnBack(); }
            setState(ST_UPPER);
            sendAction();
        }
        if (state != ST_CARRY && !rides && backFrame > now - 10 && btnAFrame > now - 10 && hasBack && state != ST_HURT)
        {
            turnBack();
            setState(ST_BACK);
            sendAction();
        }
        if (getBtnY() > now - 10 && chargeY >= 0.99f && now > blockBtnY)
        {
            chargeY = 0;
            setState(ST_SKILLY);
            invFrame = now + 2;
            sendAction();
        }
        if (getBtnS() > now - 10 && chargeS >= 0.99f)
        {
            chargeS = 0;
            setState(ST_SUPER);
            invFrame = now + 2;
            sendAction();
        }
        if (getBtnX() > now - 10 && chargeX >= 0.99f && state != ST_HURT)
        {
            chargeX = 0;
            setState(rides ? MOUNTSKILLX : ST_SKILLX);
            sendAction();
        }
    }

    void stepAI(int now)
    {
        keepPeersInStep(now);
        if (enableFrame + 2 >= now && startScale.X != 0 && Transform.LocalScale.X == 0)
        {
            Transform.LocalScale = startScale;
            startScale = Vector3.Zero;
        }

        var flat = flatSprite();
        if (spriteFlat != null && spriteFlat.Count > 0 && flat != null && flat.Enabled && stateFrame % 15 == 1)
            flat.Sprite = spriteFlat[stateFrame % 30 == 1 && spriteFlat.Count > 1 ? 1 : 0];

        int since = now - spawnFrame;
        int interval = Global.diffID < 1 ? 100 : 50;
        if (since % interval == 1) chooseTarget(now, since);

        if (since % 200 == 1 && Global.stageID > 100) siegeUpkeep();
    }

    SpriteRenderer? flatSprite() => Object.GetComponent<SpriteRenderer>();

    void chooseTarget(int now, int since)
    {
        var target = targetPlrPriority < 1 || state == AI_GOCARRY ? getClosestEnemy() : getClosestEnemyPlr(Transform.Position, targetPlrPriority);
        if (target != null && actorExists(target.objDecoy) && target.objDecoy!.hp > 0) target = target.objDecoy;
        if (target != null && UIGame.state != UIGame.ST_GAMEOVER)
        {
            target.enemyCount += 1;
            target.addTargetDist += 5;
        }
        if (since % 500 == 1 && target != null && !target.isOtherPlayer)
        {
            // Online only the peer whose player it goes for claims it: a fighter after an ally, a gate or no player
            // of this peer is the host's on every peer, where each peer claiming it would have each deciding it.
            if (Global.isMulti && !target.isPlrLocal) ownerID = hostOrMe();
            else
            {
                ownerID = Global.getMyPlayerID();
                if (Global.isMulti) handToHost();
            }
        }
        targetObj = target;
        if (UIArenaClear.instance != null && !UIArenaClear.instance.IsDestroyed) targetObj = null;

        if (Global.stageID > 100 && FollowCam.instance != null && !FollowCam.instance.IsDestroyed) cullForSiege();
    }

    static string hostOrMe()
    {
        string host = Global.getHostID();
        return string.IsNullOrEmpty(host) ? Global.getMyPlayerID() : host;
    }

    // Online the host runs the AI that stands near its own players.
    void handToHost()
    {
        string host = Global.getHostID();
        if (string.IsNullOrEmpty(host) || host == ownerID) return;
        var map = objectMap;
        var p = Transform.Position;
        for (int i = 0; i < map.Count; i++)
        {
            var e = map.GetAt(i);
            if (!isFighterOf(e.Key, host) || !actorExists(e.Value)) continue;
            if (Common.getDist3(e.Value.Transform.Position, p) < 11)
            {
                ownerID = host;
                return;
            }
        }
    }

    // Players' fighters are registered under the player id, "_" and the slot number.
    static bool isFighterOf(string key, string playerID) =>
        key.Length == playerID.Length + 2 && key[playerID.Length] == '_' && key.StartsWith(playerID, StringComparison.Ordinal);

    /// <summary>Whether the peer that owns this fighter has left: no owner, or none of its players' fighters is left.</summary>
    bool ownerAbsent()
    {
        if (string.IsNullOrEmpty(ownerID)) return true;
        if (ownerID == Global.getMyPlayerID()) return false;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var e = map.GetAt(i);
            if (isFighterOf(e.Key, ownerID) && actorExists(e.Value)) return false;
        }
        return true;
    }

    // Far from the camera, idle or marching crowd fighters are drawn as one flat sprite.
    void cullForSiege()
    {
        bool full = true;
        if ((state == defaultState || state == AI_PATROL || state == AI_PATH) && hasSprite && !rides && state != ENEMYBERFUSLADDER)
        {
            var cam = FollowCam.instance!.Transform;
            var eye = cam.Position + cam.Forward * (FollowCam.dist + 8);
            full = Common.getDist3(eye, Transform.Position) < 26;
        }
        bool shadowOn = shadow != null && !shadow.Object.IsDestroyed && shadow.Object.ActiveSelf;
        if (full == shadowOn) return;
        var anim = getAnimator();
        if (anim != null) anim.Enabled = full;
        Object.Find("body")?.SetActive(full);
        Object.Find("legL")?.SetActive(full);
        Object.Find("legR")?.SetActive(full);
        Object.Find("shadow")?.SetActive(full);
        var flat = flatSprite();
        if (flat != null) flat.Enabled = !full;
    }

    void siegeUpkeep()
    {
        // Every peer sees the owner gone at once: online they all give the fighter to the host, not each to itself.
        if (!Global.isReplay && ownerAbsent()) ownerID = Global.isMulti ? hostOrMe() : Global.getMyPlayerID();
        var p = Transform.Position;
        var up = Vector3.UnitY;
        if (Physics.CheckSphere(p + up, 0.1f, Common.layerMask, QueryTriggers.Ignore))
        {
            var g = Common.getGroundPos(p + up * 10, 10);
            if (g.Y < p.Y + 5) Transform.Position = g;
            else
            {
                var node = AIPath.getClosestBasic(p);
                Transform.Position = node != null ? node.Transform.Position : spawnPos;
            }
        }
        else if (p.Y < groundPos.Y + 0.5f && state == defaultState) lastValidPos = p;
    }
}
