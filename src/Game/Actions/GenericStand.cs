/*
 * Runs a fighter's basic states: each handler registered here gets the Player, does one-off work
 * at chosen values of stateFrame, moves the fighter and leaves by changing the state. Standing is
 * the hub: stStand asks standLocal for the local player, which hands an A press to standPressA,
 * and a true result means the step is over and the caller must return at once. Grounded standing
 * keeps lastValidPos up to date, and stSplash brings a fallen fighter back from it. standLocal
 * sends ST_WALK to the peers, where stWalk plays it out from targetPos and hurtVel.
 */
namespace Corvath.Actors;

[RegistersActions]
static class GenericStandActions
{
    static void Register()
    {
        ActionTable.Register(GameObj.ST_WALK, 0, static p => p.stWalk());
        ActionTable.Register(GameObj.ST_STAND, 1, static p => p.stStand());
        ActionTable.Register(GameObj.ST_SPLASH, 1, static p => p.stSplash());
        // Shares stSplash with ST_SPLASH; splashEntry tells them apart by state, and only
        // ST_SPLASH gets the splash sound and effect.
        ActionTable.Register(GameObj.ST_FALLOFF, 1, static p => p.stSplash());
        ActionTable.Register(GameObj.ST_CLIMB, 1, static p => p.stClimb());
        ActionTable.Register(GameObj.ST_BLOCK, 1, static p => p.stBlock());
    }
}

// Standing and walking, the remote copy of a walking player, falling into water or off the world,
// climbing a ladder and the recoil of a blocked hit.
public partial class Player
{
    void showHPBar()
    {
        if (hpBar != null && !hpBar.IsDestroyed) hpBar.Object.SetActive(true);
    }

    /// <summary>
    /// Undoes the zero scale set by splashEntry. The sign of X is the facing, so with a positive
    /// scale a fighter that faced left comes back facing right.
    /// </summary>
    void showAtScale() => Transform.LocalScale = new Vector3(scale, scale * 1.1f, scale);

    void moveShadowTo(Vector3 p)
    {
        if (shadow != null && !shadow.Object.IsDestroyed) shadow.Position = p;
    }

    // The copy of another peer's walking player glides to the point it was sent, then carries on with the sent speed.
    internal void stWalk()
    {
        if (stateFrame == 1)
        {
            if (GetComponent<IntroHide>() == null) showHPBar();
            setAnimSpeed(1);
            // More than 6 units off, the copy jumps to the point and the speed below comes out
            // zero. Nearer, the gap is spread over 20 steps: 2 units give 0.1 a step.
            if (Vector3.Distance(Transform.Position, targetPos) > 6) Transform.Position = targetPos;
            vel = (targetPos - Transform.Position) / 20f;
        }
        if (stateFrame == 20)
        {
            Transform.Position = targetPos;
            vel = hurtVel;
        }
        if (stateFrame > 60) vel = Vector3.Zero;

        // Under 0.02 on both axes counts as standing, so a copy that glides in from 0.3 units
        // away, at 0.015 a step, does so in the stand clip.
        if (MathF.Abs(vel.X) < 0.02f && MathF.Abs(vel.Z) < 0.02f) playAnim("stand");
        else playAnim(Global.stageID < 100 && vel.Z > 0 ? "walkB" : "walk");
        doMove();
    }

    internal void stStand()
    {
        setAnimSpeed(1);
        int now = Common.frameCount;
        if (isPlrLocal && standLocal(now)) return;

        doMove();
        // A fighter with a move box had its ground probed by the move; one that sweeps with rays did not.
        if (!hasMovebox) groundPos = Common.getGroundPos(Transform.Position + Vector3.UnitY, 9) + Vector3.UnitY * 0.2f;
        moveShadowTo(groundPos);

        if (vel.X == 0 && vel.Z == 0) playAnim("stand");
        else if (vel.Z > walkSpeed * 0.3f && hasWalkB) playAnim("walkB");
        else playAnim("walk");

        if (isGrounded)
        {
            // stSplash starts its search from this point, so standing records it only while on the
            // ground.
            lastValidPos = groundPos;
            Transform.Position = groundPos;
            vel.Y = 0;
            return;
        }
        vel.Y = MathF.Min(vel.Y, -0.2f);
        var p = Transform.Position;
        // A gap of up to 1 is left to the plain fall above; a deeper one goes to ST_DROP. Feet at
        // 3 over ground at 1.5 drop, over 2.4 they do not.
        if (Common.getGroundHeight(p + new Vector3(0, 0.5f, 0), 5) < p.Y - 1) sendAndEnd(ST_DROP);
    }

    // The local player's choices while standing. True when the step has ended.
    bool standLocal(int now)
    {
        if (stateFrame == 3) showHPBar();

        if (objGrabbed != null && (objGrabbed.IsDestroyed || objGrabbed.GetComponent<Player>() != null)) objGrabbed = null;
        if (objGrabbed != null)
        {
            endWith(ST_CARRY);
            return true;
        }
        if (mount != null)
        {
            if (mount.IsDestroyed) mount = null;
            else if (mount.objGrabber == null || mount.objGrabber.IsDestroyed || ReferenceEquals(mount.objGrabber, this))
            {
                endWith(MOUNTED);
                return true;
            }
            else mount = null;
        }
        if (ladder != null && !ladder.IsDestroyed)
        {
            endWith(ST_CLIMB);
            return true;
        }

        // Reached only with nothing carried, ridden or climbed. Standing restores these values
        // each step because other states change them; stAttack, for one, cuts steer.X.
        targetObj = null;
        isSendSteer = false;
        bool touch = ctrl != null && !ctrl.IsDestroyed && ctrl.type == TobCtrl.TOUCHSCREEN;
        steer = new Vector3(walkSpeed, steer.Y, walkSpeed * (touch ? 1.9f : 1.4f));
        defaultState = ST_STAND;
        flippable = true;

        if (isGrounded)
        {
            groundHeight = groundPos.Y;
            // getBtnBStart gives a frame number, so a press up to nine steps old still jumps, even
            // one made just before landing.
            if (getBtnBStart() > now - 10)
            {
                setState(ST_JUMP);
                vel.Y = 0.22f;
                endStep();
                return true;
            }
            // A press counts in its own step and the next, and only after blockBtnA, which
            // standPressA moves ten steps ahead on mounting.
            if (getBtnA() > now - 2 && now > blockBtnA && standPressA(now)) return true;
        }

        // Peers see the walk as ST_WALK: at most every 10 steps while the speed changes, at least every 100.
        if (Vector3.Distance(sentVel, vel) > 0.02f && sendWalkFrame > now + 10) sendWalkFrame = now + 10;
        // After a send at 1000 the next is due past 1100; a speed change at 1005 brings that
        // forward to 1015, and further changes cannot push it back. Only the message says ST_WALK:
        // the local state stays ST_STAND.
        if (now > sendWalkFrame || stateFrame == 1)
        {
            sendWalkFrame = now + 100;
            sendAction(ST_WALK);
            sentVel = vel;
            sentPos = Transform.Position;
        }
        return false;
    }

    // A: pick up, strike back, punch a foe on the ground, mount, or attack, in this order of preference.
    bool standPressA(int now)
    {
        var p = Transform.Position;
        var prop = wepCarry.getClosest(p, 2);
        if (prop != null)
        {
            objGrabbed = prop;
            sendAndEnd(ST_PICKUP);
            return true;
        }
        var ahead = groundPos + Transform.Right * (3 * Transform.LocalScale.X);
        if (getClosestVolley(ahead) != null)
        {
            sendAndEnd(ST_VOLLEY);
            return true;
        }
        // A downed team mate in reach always gets the attack (the rescue comes from it).
        if (getClosestRescue() == null)
        {
            var lying = getClosestGroundBeat();
            if (lying != null && getJoyX() == 0 && getJoyY() == 0)
            {
                targetObj = lying;
                lying.targetObj = this;
                sendAndEnd(ST_GROUNDPUNCH);
                return true;
            }
            var m = Mount.getClosest(p, 2.5f);
            if (m != null)
            {
                mount = m;
                chargeX = 1;
                blockBtnA = now + 10;
                Common.PlaySound(m.Name + "Up");
                sendAndEnd(MOUNTED);
                return true;
            }
        }
        // The fallback, so every path returns true and an accepted A press ends the standing step.
        sendAndEnd(ST_ATTACK);
        return true;
    }

    // Into the water or off the world: hidden, hurt, and back on safe ground at step 30 (or dead at once).
    internal void stSplash()
    {
        var tr = Transition.instance;
        if (tr != null && !tr.IsDestroyed && tr.Object.ActiveInHierarchy)
        {
            // The transition places the party itself.
            state = 0;
            Log.Dev("transition, ignore!");
            endStep();
            return;
        }
        int now = Common.frameCount;
        if (stateFrame == 1 && splashEntry()) return;

        // Renewed each step, so protection runs on after the return at step 30: a local player's
        // until 80 steps later.
        invFrame = now + (isPlrLocal ? 80 : 30);
        if (stateFrame % 40 != 30) return;

        Vector3 at;
        var p = Transform.Position;
        if (defaultState == ENEMYARAKNIS) at = new Vector3(p.X, spawnPos.Y, p.Z);
        else
        {
            var d = lastValidPos - p;
            float len = d.Length();
            d = len > 1e-6f ? d / len : Vector3.Zero;
            // Looks for ground up to one unit further in, at most five times. With a safe height
            // of 2, ground at 1.5 ends the search; ground at 1 or lower shifts the safe point by 1
            // in X and tries again.
            for (int i = 0; i < 5; i++)
            {
                var g = Common.getGroundPos(lastValidPos + new Vector3(d.X, 0, d.Z) + new Vector3(0, 6, 0), 16);
                if (g.Y > lastValidPos.Y - 1) break;
                lastValidPos.X += 1;
            }
            var rp = RespawnPoint.GetClosest(p);
            if (rp != null) lastValidPos = rp.Transform.Position;
            at = Common.getGroundPos(lastValidPos, 2);
        }
        Transform.Position = at;
        showAtScale();
        doSpawn("fxRespawn", at + Vector3.UnitY * 0.8f, Transform.Rotation);
        if (!(isAI && teamID != 2)) Common.PlaySound("sfxRespawn");
        setState(defaultState);
    }

    // True when the fall killed the fighter and the step has ended.
    bool splashEntry()
    {
        if (state == ST_SPLASH)
        {
            Common.PlaySound("sfxSplash1");
            var p = Transform.Position + Vector3.UnitY;
            var d = FollowCam.camPos - p;
            float len = d.Length();
            d = len > 1e-6f ? d / len : Vector3.Zero;
            doSpawn("fxSplash", p + new Vector3(d.X, d.Y, 0), Transform.Rotation);
        }
        // Hides the fighter. stSplash shows it again on return; a death below does so except in
        // the ST_DIE case with objDie set.
        Transform.LocalScale = Vector3.Zero;
        fallPoint = maxFallPoint;

        var clear = uiStageClear.instance;
        if (clear == null || clear.IsDestroyed)
        {
            // Other teams lose 40, credited to a live attacker as XP. A local player of team 1
            // loses 10 but is held at 1 or more; the rest of team 1 lose nothing here.
            if (teamID != 1)
            {
                deductHP(40);
                if (objAttacker != null && !objAttacker.IsDestroyed) objAttacker.addDamageXP(40);
            }
            else if (isPlrLocal)
            {
                deductHP(10);
                if (hp < 1) hp = 1;
            }
        }

        if (hp > 0) return false;
        if (!(dieState == ST_DIE && !string.IsNullOrEmpty(objDie)))
        {
            showAtScale();
            // Guards and scarecrows come back at the last safe point of whoever summoned them.
            if ((defaultState == ALLYGUARD || defaultState == ALLYSCARECROW) && objSpawnParent != null && !objSpawnParent.IsDestroyed)
            {
                lastValidPos = objSpawnParent.lastValidPos;
                Transform.Position = lastValidPos;
            }
            var rp = RespawnPoint.GetClosest(Transform.Position);
            if (rp != null)
            {
                Transform.Position = rp.Transform.Position;
                lastValidPos = rp.Transform.Position;
            }
        }
        setState(dieState);
        if (!isOtherPlayer) sendAction();
        endStep();
        return true;
    }

    internal void stClimb()
    {
        int now = Common.frameCount;
        bool onLadder = ladder != null && !ladder.IsDestroyed;
        // The ladder is gone by now, so the top is read from prevLadder. With the box top at 10,
        // letting go at 9.3 steps 2 units forward, at 8.5 it does not. Copies of other players do
        // not decide this.
        if (!onLadder && !isOtherPlayer)
        {
            var box = prevLadder != null && !prevLadder.IsDestroyed ? prevLadder.Object.GetComponent<BoxCollider>() : null;
            // Let go at the top: step off onto the floor above.
            if (box != null && Transform.Position.Y > box.Bounds.Max.Y - 1) Transform.Position += Transform.Forward * 2;
            setState(ST_JUMP);
            gravY = -0.01f;
            endStep();
            return;
        }

        var p = Transform.Position;
        if (mount != null && !mount.IsDestroyed)
        {
            var ma = mount.getAnimator();
            if (ma != null) ma.Play("idle");
            mount.Transform.Position = p + new Vector3(0.5f, 2.2f, -1);
            mount.Transform.EulerAngles = new Vector3(0, 0, 140);
        }
        if (objGrabbed != null && !objGrabbed.IsDestroyed) objGrabbed.Transform.Position = p + new Vector3(0, 2.3f, -1);

        if (stateFrame == 1)
        {
            playAnim("climb");
            gravY = 0;
            steer.Y = walkSpeed;
            if (onLadder)
            {
                var lt = ladder!.Transform;
                // Zeroing Z in the ladder's own space puts the climber on its plane however the
                // ladder is turned.
                var local = lt.InverseTransformPoint(Transform.Position);
                local.Z = 0;
                Transform.Position = lt.TransformPoint(local);
            }
        }

        bool pressB = isPlrLocal && getBtnB() > now - 2;
        if (pressB) vel.Y = walkSpeed;
        doMove();

        onLadder = ladder != null && !ladder.IsDestroyed;
        p = Transform.Position;
        // Leaves at the foot only on the way down, so a climb that has just begun there is not cut
        // off. The step back matters because standLocal climbs again while ladder is set.
        if (onLadder && p.Y < groundPos.Y + 0.2f && vel.Y < 0 && p.Y < ladder!.Transform.Position.Y)
        {
            Transform.Position = p - Vector3.UnitZ;
            endToDefault();
            return;
        }
        setAnimSpeed(vel.X != 0 || vel.Y != 0 || pressB ? 1 : 0);
    }

    // The recoil of a blocked hit; a third block in a row earns a moment of protection.
    internal void stBlock()
    {
        int now = Common.frameCount;
        if (stateFrame == 1)
        {
            if (prevState != ST_BLOCK) playAnim("block");
            setAnimSpeed(1);
            // The state lasts through endFrame: 21 steps, or 16 with the talent, but 45 for any
            // push of 0.2 or more.
            endFrame = charNo == 1 && hasTalent(3) ? 16 : 21;
            vel = new Vector3(hurtVel.X, 0, hurtVel.Z);
            velDamp.X = velDamp.Z = 0.9f;
            if (MathF.Abs(hurtVel.X) >= 0.2f)
            {
                endFrame = 45;
                velDamp.X = velDamp.Z = 0.93f;
            }
            // Blocks at 100, 140 and 180 count to 3 and protect until 280. A fourth up to 230
            // renews the protection; a later one starts again at 1.
            if (now > blockResetFrame) blockCount = 0;
            blockCount += 1;
            blockResetFrame = now + 50;
            if (blockCount >= 3)
            {
                blackFrame = 100;
                invFrame = now + 100;
            }
        }
        // The push stops here and returns at step 8, after that step's move, so the recoil slides
        // from step 9 on.
        if (stateFrame == 2) vel = Vector3.Zero;
        doMove();
        if (stateFrame == 8)
        {
            vel = hurtVel;
            var a = objAttacker;
            if (a != null && !a.IsDestroyed && a.shakeDelay >= 1) setShake(MathF.Abs(hurtVel.X) >= 0.2f ? 8 : a.shakeDelay);
        }
        if (stateFrame > endFrame) setState(defaultState);
    }
}
