/*
 * Holds the everyday fighter states, with stStand as the hub. For the local player stStand first
 * asks standLocal, which may hand over to carrying, riding, climbing, jumping or, through
 * standPressA, an action; a true result means the step has ended and nothing more may run.
 * standLocal also sends ST_WALK, which stWalk plays back on the copies at other peers.
 * lastValidPos links standing and falling: stStand stores it on the ground, and stSplash brings
 * the fighter back near it. stClimb and stBlock stand alone and end in a jump or the default
 * state.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Standing and walking, the remote copy of a walking player, falling into water or off the world,
// climbing a ladder and the recoil of a blocked hit.
[RegistersActions]
public static class StandStates
{
    static void Register()
    {
        ActionTable.Register(ST_WALK, 0, stWalk);
        ActionTable.Register(ST_STAND, 1, stStand);
        ActionTable.Register(ST_SPLASH, 1, stSplash);
        ActionTable.Register(ST_FALLOFF, 1, stSplash);
        ActionTable.Register(ST_CLIMB, 1, stClimb);
        ActionTable.Register(ST_BLOCK, 1, stBlock);
    }

    [PlaysClip] const string StandClip = "stand";
    [PlaysClip] const string WalkClip = "walk";
    // The copy of a walking player walks off with it; a standing fighter only when it has the clip.
    [PlaysClip(Users = ClipUsers.Players), PlaysClip(When = nameof(Player.hasWalkB))] const string WalkBClip = "walkB";
    [PlaysClip(Users = ClipUsers.Players)] const string ClimbClip = "climb";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountIdleClip = "idle";
    [PlaysClip] const string BlockClip = "block";

    static void showHPBar(Player p)
    {
        if (p.hpBar != null && !p.hpBar.IsDestroyed) p.hpBar.Object.SetActive(true);
    }

    static void showAtScale(Player p) => p.Transform.LocalScale = new Vector3(p.scale, p.scale * 1.1f, p.scale);

    // The copy of another peer's walking player glides to the point it was sent, then carries on with the sent speed.
    internal static void stWalk(Player p)
    {
        if (p.stateFrame == 1)
        {
            if (p.GetComponent<IntroHide>() == null) showHPBar(p);
            p.setAnimSpeed(1);
            // More than 6 away the copy jumps to the target, and the next line then yields zero
            // speed. Nearer, it covers the gap in 20 steps: 4 units away gives 0.2 a step.
            if (Vector3.Distance(p.Transform.Position, p.targetPos) > 6) p.Transform.Position = p.targetPos;
            p.vel = (p.targetPos - p.Transform.Position) / 20f;
        }
        if (p.stateFrame == 20)
        {
            // Set exactly, so what the glide missed, for instance at a wall, does not add up.
            // hurtVel holds the sent speed in this state.
            p.Transform.Position = p.targetPos;
            p.vel = p.hurtVel;
        }
        // Without a newer message the copy stops at step 61 instead of walking on with an outdated
        // speed.
        if (p.stateFrame > 60) p.vel = Vector3.Zero;

        if (MathF.Abs(p.vel.X) < 0.02f && MathF.Abs(p.vel.Z) < 0.02f) p.playAnim(StandClip);
        else p.playAnim(Global.stageID < 100 && p.vel.Z > 0 ? WalkBClip : WalkClip);
        p.doMove();
    }

    internal static void stStand(Player p)
    {
        p.setAnimSpeed(1);
        int now = Common.frameCount;
        if (p.isPlrLocal && standLocal(p, now)) return;

        p.doMove();
        // A fighter with a move box had its ground probed by the move; one that sweeps with rays did not.
        if (!p.hasMovebox) p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 9) + Vector3.UnitY * 0.2f;
        p.placeShadow(p.groundPos);

        if (p.vel.X == 0 && p.vel.Z == 0) p.playAnim(StandClip);
        else if (p.vel.Z > p.walkSpeed * 0.3f && p.hasWalkB) p.playAnim(WalkBClip);
        else p.playAnim(WalkClip);

        if (p.isGrounded)
        {
            // The point stSplash later returns to, so it is stored only while there is ground
            // underfoot.
            p.lastValidPos = p.groundPos;
            p.Transform.Position = p.groundPos;
            p.vel.Y = 0;
            return;
        }
        // Pushes the fighter down by at least 0.2, which keeps it on slopes and small steps. Only
        // ground more than 1 below starts a real drop: at height 3, ground at 2.3 is walked down
        // to, ground at 1.5 gives ST_DROP.
        p.vel.Y = MathF.Min(p.vel.Y, -0.2f);
        var pos = p.Transform.Position;
        if (Common.getGroundHeight(pos + new Vector3(0, 0.5f, 0), 5) < pos.Y - 1) p.sendAndEnd(ST_DROP);
    }

    // The local player's choices while standing. True when the step has ended.
    static bool standLocal(Player p, int now)
    {
        if (p.stateFrame == 3) showHPBar(p);

        // Only props are carried from here; a held fighter is let go, as ST_CARRY does not accept
        // one.
        if (p.objGrabbed != null && (p.objGrabbed.IsDestroyed || p.objGrabbed.GetComponent<Player>() != null)) p.objGrabbed = null;
        if (p.objGrabbed != null)
        {
            p.endWith(ST_CARRY);
            return true;
        }
        if (p.mount != null)
        {
            if (p.mount.IsDestroyed) p.mount = null;
            else if (p.mount.objGrabber == null || p.mount.objGrabber.IsDestroyed || ReferenceEquals(p.mount.objGrabber, p))
            {
                p.endWith(MOUNTED);
                return true;
            }
            else p.mount = null;
        }
        if (p.ladder != null && !p.ladder.IsDestroyed)
        {
            p.endWith(ST_CLIMB);
            return true;
        }

        p.targetObj = null;
        p.isSendSteer = false;
        bool touch = p.ctrl != null && !p.ctrl.IsDestroyed && p.ctrl.type == TobCtrl.TOUCHSCREEN;
        p.steer = new Vector3(p.walkSpeed, p.steer.Y, p.walkSpeed * (touch ? 1.9f : 1.4f));
        // Moves that end in defaultState lead the local player back here.
        p.defaultState = ST_STAND;
        p.flippable = true;

        if (p.isGrounded)
        {
            p.groundHeight = p.groundPos.Y;
            // B may have been pressed up to 9 frames ago, so a press shortly before landing still
            // jumps. The lift is written after setState so that the state change cannot undo it.
            if (p.getBtnBStart() > now - 10)
            {
                p.setState(ST_JUMP);
                p.vel.Y = 0.22f;
                p.endStep();
                return true;
            }
            if (p.getBtnA() > now - 2 && now > p.blockBtnA && standPressA(p, now)) return true;
        }

        // Peers see the walk as ST_WALK: at most every 10 steps while the speed changes, at least every 100.
        if (Vector3.Distance(p.sentVel, p.vel) > 0.02f && p.sendWalkFrame > now + 10) p.sendWalkFrame = now + 10;
        // Sent at frame 500, the next message is due after 600. A speed change at 520 pulls that
        // to 530, so it goes out at 531 and the following one is due after 631. The test above
        // only moves the deadline nearer, so constant changes cannot postpone it.
        if (now > p.sendWalkFrame || p.stateFrame == 1)
        {
            p.sendWalkFrame = now + 100;
            p.sendAction(ST_WALK);
            // Later changes are measured against the speed the peers last received, not against
            // the previous step, so slow drifts add up until they are sent.
            p.sentVel = p.vel;
            p.sentPos = p.Transform.Position;
        }
        return false;
    }

    // A: pick up, strike back, punch a foe on the ground, mount, or attack, in this order of preference.
    static bool standPressA(Player p, int now)
    {
        var pos = p.Transform.Position;
        var prop = wepCarry.getClosest(pos, 2);
        if (prop != null)
        {
            p.objGrabbed = prop;
            p.sendAndEnd(ST_PICKUP);
            return true;
        }
        // A point 3 ahead in the facing direction; LocalScale.X turns it with a flipped fighter
        // and stretches it with its size, so a scale of 1.2 reaches 3.6.
        var ahead = p.groundPos + p.Transform.Right * (3 * p.Transform.LocalScale.X);
        if (p.getClosestVolley(ahead) != null)
        {
            p.sendAndEnd(ST_VOLLEY);
            return true;
        }
        // A downed team mate in reach always gets the attack (the rescue comes from it).
        if (p.getClosestRescue() == null)
        {
            var lying = p.getClosestGroundBeat();
            // Steering while pressing A skips the ground punch and leaves mounting or the normal
            // attack.
            if (lying != null && p.getJoyX() == 0 && p.getJoyY() == 0)
            {
                p.targetObj = lying;
                lying.targetObj = p;
                p.sendAndEnd(ST_GROUNDPUNCH);
                return true;
            }
            var m = Mount.getClosest(pos, 2.5f);
            if (m != null)
            {
                p.mount = m;
                p.chargeX = 1;
                // stMounted ignores A until this frame has passed, so the press that mounts does
                // not also strike.
                p.blockBtnA = now + 10;
                Common.PlaySound(Player.joinName(m.Name, "Up"));
                p.sendAndEnd(MOUNTED);
                return true;
            }
        }
        p.sendAndEnd(ST_ATTACK);
        return true;
    }

    // Into the water or off the world: hidden, hurt, and back on safe ground at step 30 (or dead at once).
    internal static void stSplash(Player p)
    {
        var tr = Transition.instance;
        if (tr != null && !tr.IsDestroyed && tr.Object.ActiveInHierarchy)
        {
            // The transition places the party itself.
            p.state = 0;
            Log.Dev("transition, ignore!");
            p.endStep();
            return;
        }
        int now = Common.frameCount;
        // Entry removes HP and hides the fighter; when that kills it, its next state is already
        // set and must not be overwritten below.
        if (p.stateFrame == 1 && splashEntry(p)) return;

        p.invFrame = now + (p.isPlrLocal ? 80 : 30);
        // Step 30 is the first to pass; 70 and 110 would follow if the state were still running.
        if (p.stateFrame % 40 != 30) return;

        Vector3 at;
        var pos = p.Transform.Position;
        // This kind returns straight above where it fell, at its spawn height, with no search for
        // ground.
        if (p.defaultState == ENEMYARAKNIS) at = new Vector3(pos.X, p.spawnPos.Y, pos.Z);
        else
        {
            // Points from the fall towards the last good ground, so the probe looks further
            // inland. With lastValidPos (10, 0, 0) and a fall at (13, -4, 0) it is (-0.6, 0.8, 0),
            // and the probe starts at (9.4, 6, 0). The length test avoids dividing by zero when
            // both points coincide.
            var d = p.lastValidPos - pos;
            float len = d.Length();
            d = len > 1e-6f ? d / len : Vector3.Zero;
            for (int i = 0; i < 5; i++)
            {
                var g = Common.getGroundPos(p.lastValidPos + new Vector3(d.X, 0, d.Z) + new Vector3(0, 6, 0), 16);
                // Ground no more than 1 below the stored point is good enough. Otherwise the
                // stored point itself moves 1 along X and the probe repeats, five times at most.
                if (g.Y > p.lastValidPos.Y - 1) break;
                p.lastValidPos.X += 1;
            }
            var rp = RespawnPoint.GetClosest(pos);
            // A respawn point, where there is one, overrides the search above.
            if (rp != null) p.lastValidPos = rp.Transform.Position;
            at = Common.getGroundPos(p.lastValidPos, 2);
        }
        p.Transform.Position = at;
        // Brings back the size that splashEntry set to zero; without it the fighter would return
        // invisible.
        showAtScale(p);
        p.doSpawn("fxRespawn", at + Vector3.UnitY * 0.8f, p.Transform.Rotation);
        if (!(p.isAI && p.teamID != 2)) Common.PlaySound("sfxRespawn");
        p.setState(p.defaultState);
    }

    // True when the fall killed the fighter and the step has ended.
    static bool splashEntry(Player p)
    {
        if (p.state == ST_SPLASH)
        {
            Common.PlaySound("sfxSplash1");
            var pos = p.Transform.Position + Vector3.UnitY;
            // Direction to the camera; its X and Y shift the splash by up to 1 so that it shows on
            // the viewer's side.
            var d = FollowCam.camPos - pos;
            float len = d.Length();
            d = len > 1e-6f ? d / len : Vector3.Zero;
            p.doSpawn("fxSplash", pos + new Vector3(d.X, d.Y, 0), p.Transform.Rotation);
        }
        // Scale zero is what hides the fighter, so each way back to view has to go through
        // showAtScale.
        p.Transform.LocalScale = Vector3.Zero;
        p.fallPoint = p.maxFallPoint;

        var clear = uiStageClear.instance;
        // No HP is lost while the stage-clear screen exists.
        if (clear == null || clear.IsDestroyed)
        {
            if (p.teamID != 1)
            {
                p.deductHP(40);
                if (p.objAttacker != null && !p.objAttacker.IsDestroyed) p.objAttacker.addDamageXP(40);
            }
            else if (p.isPlrLocal)
            {
                p.deductHP(10);
                // A fall cannot kill a local player on team 1: one with 6 HP is left with 1. Other
                // teams lose 40 and can die, and a live attacker earns XP for it.
                if (p.hp < 1) p.hp = 1;
            }
        }

        if (p.hp > 0) return false;
        // A fighter that dies through ST_DIE with objDie set stays hidden where it fell; others
        // are shown again and moved to a reachable place before their death state starts.
        if (!(p.dieState == ST_DIE && !string.IsNullOrEmpty(p.objDie)))
        {
            showAtScale(p);
            // Guards and scarecrows come back at the last safe point of whoever summoned them.
            if ((p.defaultState == ALLYGUARD || p.defaultState == ALLYSCARECROW) && p.objSpawnParent != null && !p.objSpawnParent.IsDestroyed)
            {
                p.lastValidPos = p.objSpawnParent.lastValidPos;
                p.Transform.Position = p.lastValidPos;
            }
            // Searched from the position as it is now, so a summoned ally gets the respawn point
            // nearest its summoner, which then replaces the summoner's point.
            var rp = RespawnPoint.GetClosest(p.Transform.Position);
            if (rp != null)
            {
                p.Transform.Position = rp.Transform.Position;
                p.lastValidPos = rp.Transform.Position;
            }
        }
        p.setState(p.dieState);
        // Copies of other players do not send, since their own peer reports the death.
        if (!p.isOtherPlayer) p.sendAction();
        p.endStep();
        return true;
    }

    internal static void stClimb(Player p)
    {
        int now = Common.frameCount;
        bool onLadder = p.ladder != null && !p.ladder.IsDestroyed;
        // Copies of other players stay in the climb without a ladder and wait for their peer to
        // send the next state.
        if (!onLadder && !p.isOtherPlayer)
        {
            var box = p.prevLadder != null && !p.prevLadder.IsDestroyed ? p.prevLadder.Object.GetComponent<BoxCollider>() : null;
            // Let go at the top: step off onto the floor above.
            if (box != null && p.Transform.Position.Y > box.Bounds.Max.Y - 1) p.Transform.Position += p.Transform.Forward * 2;
            p.setState(ST_JUMP);
            // Climbing runs with gravity 0, so it has to be set again for the jump, after the
            // state change.
            p.gravY = -0.01f;
            p.endStep();
            return;
        }

        var pos = p.Transform.Position;
        if (p.mount != null && !p.mount.IsDestroyed)
        {
            var ma = p.mount.getAnimator();
            if (ma != null) ma.Play(MountIdleClip);
            p.mount.Transform.Position = pos + new Vector3(0.5f, 2.2f, -1);
            p.mount.Transform.EulerAngles = new Vector3(0, 0, 140);
        }
        if (p.objGrabbed != null && !p.objGrabbed.IsDestroyed) p.objGrabbed.Transform.Position = pos + new Vector3(0, 2.3f, -1);

        if (p.stateFrame == 1)
        {
            p.playAnim(ClimbClip);
            p.gravY = 0;
            p.steer.Y = p.walkSpeed;
            if (onLadder)
            {
                var lt = p.ladder!.Transform;
                var local = lt.InverseTransformPoint(p.Transform.Position);
                // Zero depth in the ladder's own space puts the climber in the ladder's plane,
                // whichever way the ladder is turned, and keeps height and side offset.
                local.Z = 0;
                p.Transform.Position = lt.TransformPoint(local);
            }
        }

        bool pressB = p.isPlrLocal && p.getBtnB() > now - 2;
        // Holding B climbs at walkSpeed without the stick; pressB also keeps the clip running
        // below.
        if (pressB) p.vel.Y = p.walkSpeed;
        p.doMove();

        // Looked up again because the move may have taken the climber off the ladder.
        onLadder = p.ladder != null && !p.ladder.IsDestroyed;
        pos = p.Transform.Position;
        // The foot of the ladder: close to the ground, moving down and below the ladder's origin.
        // Stepping back 1 in depth takes the fighter clear of it.
        if (onLadder && pos.Y < p.groundPos.Y + 0.2f && p.vel.Y < 0 && pos.Y < p.ladder!.Transform.Position.Y)
        {
            p.Transform.Position = pos - Vector3.UnitZ;
            p.endToDefault();
            return;
        }
        // A climber at rest freezes in its pose.
        p.setAnimSpeed(p.vel.X != 0 || p.vel.Y != 0 || pressB ? 1 : 0);
    }

    // The recoil of a blocked hit; a third block in a row earns a moment of protection.
    internal static void stBlock(Player p)
    {
        int now = Common.frameCount;
        if (p.stateFrame == 1)
        {
            // A block straight after a block keeps the running clip instead of starting it over.
            if (p.prevState != ST_BLOCK) p.playAnim(BlockClip);
            p.setAnimSpeed(1);
            p.endFrame = p.charNo == 1 && p.hasTalent(3) ? 16 : 21;
            p.vel = new Vector3(p.hurtVel.X, 0, p.hurtVel.Z);
            p.velDamp.X = p.velDamp.Z = 0.9f;
            // A hard blow overrides the shorter recoil, talent included: 45 steps with weaker
            // damping, so the slide is longer.
            if (MathF.Abs(p.hurtVel.X) >= 0.2f)
            {
                p.endFrame = 45;
                p.velDamp.X = p.velDamp.Z = 0.93f;
            }
            // Each block extends the row by 50 frames. Blocks at 100, 140 and 185 meet the limits
            // 150 and 190, so the third counts 3 and protects up to 285; a block at 191 instead
            // would start again at 1.
            if (now > p.blockResetFrame) p.blockCount = 0;
            p.blockCount += 1;
            p.blockResetFrame = now + 50;
            if (p.blockCount >= 3)
            {
                p.blackFrame = 100;
                p.invFrame = now + 100;
            }
        }
        // The push shows for one step, then the fighter is held until step 8, when the full
        // hurtVel returns and damping wears it down. That pause gives the impact its weight.
        if (p.stateFrame == 2) p.vel = Vector3.Zero;
        p.doMove();
        if (p.stateFrame == 8)
        {
            p.vel = p.hurtVel;
            var a = p.objAttacker;
            if (a != null && !a.IsDestroyed && a.shakeDelay >= 1) p.setShake(MathF.Abs(p.hurtVel.X) >= 0.2f ? 8 : a.shakeDelay);
        }
        if (p.stateFrame > p.endFrame) p.setState(p.defaultState);
    }
}
