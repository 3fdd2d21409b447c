namespace Corvath.Actors;

// The knock-down: the body flies along the blow, counts juggles, bounces (or lies down through its landing
// clip), hurts the foes it is thrown into for a while, and after a fixed time gets up.
public partial class Player
{
    const int FallTimeOut = 300;
    const int PlayerFallSteps = 60;
    const int OtherFallSteps = 120;
    const float LandSoundRange = 15f;

    bool isPlayerCharacter => isPlrLocal || isOtherPlayer;

    internal void stFall()
    {
        int now = Common.frameCount;
        if (entering) enterFall(now);

        fallFrame = now + 20;
        if (stateFrame == 2) shakeFromAttacker();
        if (stateFrame == 10)
        {
            fallDamage = 100;
            if (teamID == 1) damage = 0;
            // From here on the flying body knocks down what it is thrown into.
            if (defaultState != ENEMYGNOME)
                Templates.Spawn(HitEffects.HitboxSpecialName, Transform.Position + Vector3.UnitY * 0.8f, Quaternion.Identity, Object);
        }

        if (animRatio < 0.7f) animRatio += 0.01f;
        if (landFrame >= 1)
        {
            animRatio = hurtFrame > now - 4 ? 0.85f : 0.9f;
            canGrab = false;
            showPose(HurtClip, animRatio);
            setAnimSpeed(0f);
        }
        else if (isSpin)
        {
            if (stateFrame == 1) restartAnim("spin");
            else playAnim("spin");
            damage = 20;
            setAnimSpeed(stateFrame < 20 ? 2f : 1f);
        }
        else
        {
            showPose(HurtClip, animRatio);
            setAnimSpeed(0f);
        }

        doMove();
        shadowToGround(9, 0.2f);
        if (stateFrame >= 6)
        {
            vel.X *= 0.98f;
            vel.Z *= 0.98f;
        }
        // The lying pose flinches a few steps after each contact.
        if (now > landFrame + 4 && now < landFrame + 9) hurtFrame = now + 1;

        var p = Transform.Position;
        if (p.Y < groundPos.Y + 0.2f && vel.Y <= 0)
        {
            landFrame = now;
            Transform.Position = groundPos;
            if (hasLandAnim || (defaultState == ENEMYGNOME && juggleCount >= 1))
            {
                var old = vel;
                destroyChild(HitEffects.HitboxSpecialName);
                fallPoint = maxFallPoint;
                invFrame = now + 2;
                setState(ST_LAND);
                if (transitionRuns())
                {
                    lieStillForTransition();
                    endStep();
                    return;
                }
                vel = new Vector3(old.X, 0, old.Z);
                // Too slow to slide on: a short slide backward while it lies.
                if (vel.Length() < 0.1f) vel = Transform.Right * (Transform.LocalScale.X * -0.1f);
            }
        }

        p = Transform.Position;
        if (p.Y < groundPos.Y + 0.5f && vel.Y < 0) invFrame = now + 20;

        if (p.Y < groundPos.Y + 0.1f && vel.Y <= 0) bounce(now);

        checkRebound();

        if (stateFrame <= endFrame) return;
        getUp(now);
    }

    void enterFall(int now)
    {
        stateEndFrame = FallTimeOut;
        if (prevState == ST_FALL) juggleCount += 1;
        if (now > hurtSoundFrame)
        {
            Common.PlaySound(digitName(joinName(soundName, "Hurt"), Common.Rnd(3)));
            hurtSoundFrame = now + 100;
        }
        attackTeamID = 1;
        damage = 0;
        gravY = -0.008f;
        endFrame = isPlayerCharacter ? PlayerFallSteps : OtherFallSteps;
        if (teamID == 1) gravY = -0.01f;

        if (defaultState == ENEMYGNOME && juggleCount == 0 && now > wallFrame + 10) gnomeDrop();

        if (juggleCount >= 2)
        {
            hurtVel.Y -= 0.1f;
            gravY = -0.012f;
        }
        if (juggleCount >= 3)
        {
            hurtVel.Y -= 0.1f;
            gravY = -0.02f;
        }
        if (juggleCount >= 4 && Global.ExtraPlayerCount() > 1)
        {
            // Too many juggles in a crowded game: nobody can juggle it further for a while.
            blackFrame = 70;
            invFrame = now + 70;
        }

        isSpin = hasSpin && (MathF.Abs(hurtVel.X) > 0.15f || juggleCount > 0);
        groundOffset = 0;
        landFrame = 0;
        animRatio = 0.1f;
        hurtCount += 1;
        setAnimSpeed(0f);
        vel = hurtVel;

        var held = objGrabbed;
        if (held != null && !held.IsDestroyed)
            held.Transform.Position = Common.getGroundPos(Transform.Position + Vector3.UnitY, 5);
        var m = mount;
        if (m != null)
        {
            if (!m.IsDestroyed)
            {
                if (!isAI) m.deductHP(10);
                m.objGrabber = null;
            }
            mount = null;
        }
        objGrabbed = null;
    }

    // A knocked gnome drops food or a coin, once per fall that is not a juggle.
    void gnomeDrop()
    {
        gravY = -0.01f;
        hurtVel.Y = 0.25f;
        string drop = "pickupCoin1";
        if (Common.Rnd(100, this) < 30)
        {
            drop = "pickupFoodFly";
            phaseFrame -= 40;
        }
        else
        {
            var a = objAttacker;
            if (a != null && !a.IsDestroyed && a.hp < a.maxHP * 0.5f && Common.Rnd(100, this) <= 59) drop = "pickupFoodFly";
        }
        Templates.Spawn(drop, Transform.Position + Vector3.UnitY * 2, Quaternion.Identity, Global.rootRoom);
    }

    void bounce(int now)
    {
        Transform.Position = groundPos;
        destroyChild(HitEffects.HitboxSpecialName);
        if (vel.Y < -0.08f && now > landSoundFrame + 5 && nearCameraFocus(LandSoundRange))
        {
            landSoundFrame = now;
            var p = Transform.Position;
            Common.PlaySoundDist(digitName("fall", Common.Rnd(3)), p);
            if (waterFrame > now - 5) Templates.Spawn("fxSplash", p + Vector3.UnitY * 0.2f, Quaternion.Identity);
            else if (Global.stageID < 100 || isPlrLocal) Templates.Spawn("fxFall3", p, Quaternion.Identity);
        }
        hurtCount = 0;
        vel.Y *= -0.4f;
    }

    bool nearCameraFocus(float range)
    {
        var cam = FollowCam.instance;
        if (cam == null || cam.IsDestroyed) return false;
        var focus = cam.Transform.Position + cam.Transform.Forward * FollowCam.dist;
        return Vector3.Distance(Transform.Position, focus) < range;
    }

    void getUp(int now)
    {
        fallPoint = maxFallPoint;
        if (hasWakeAnim || (defaultState == ENEMYGNOME && juggleCount >= 1))
        {
            invFrame = now + wakeInv;
            setState(ST_WAKE);
        }
        else
        {
            wakeFrame = now + 1;
            invFrame = now + wakeInv;
            blockStunFrame = now + wakeupStunFrame - 1;
            if (wakeupStunFrame >= 1) blackFrame = wakeupStunFrame;
            if (wakeInv > wakeupStunFrame && wakeInv >= 30) blackFrame = wakeInv;
            setState(defaultState);
        }
        if (transitionRuns())
        {
            lieStillForTransition();
            endStep();
            return;
        }
        if (hp > 0) destroyChild(HitEffects.HitboxSpecialName);
    }

    // The transition scene moves the players itself: the body is left lying, and no script runs for it.
    void lieStillForTransition()
    {
        state = 0;
        showPose(HurtClip, 0.9f);
        if (dieState == ST_DIEPLAYER) showPose("die", 0.78f);
    }

    internal void stLand()
    {
        if (entering)
        {
            damage = 0;
            playAnim("land");
        }
        guardWhileDown();
        setAnimSpeed(1f);
        doMove();
    }

    internal void stWake()
    {
        if (entering)
        {
            damage = 0;
            playAnim("wake");
        }
        fallFrame = Common.frameCount + 20;
        guardWhileDown();
    }

    void guardWhileDown()
    {
        int now = Common.frameCount;
        if (wakeInv >= 1)
        {
            invFrame = now + wakeInv;
            if (wakeInv >= 30) blackFrame = wakeInv;
        }
        else invFrame = now + 2;
    }
}

[RegistersActions]
static class KnockDownActions
{
    static void Register()
    {
        ActionTable.Register(GameObj.ST_WAKE, 1, static p => p.stWake());
        ActionTable.Register(GameObj.ST_LAND, 1, static p => p.stLand());
        ActionTable.Register(GameObj.ST_FALL, 1, static p => p.stFall());
    }
}
