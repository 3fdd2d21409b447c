namespace Corvath.Actors;

[RegistersActions]
static class GenericDeathActions
{
    static void Register()
    {
        ActionTable.Register(GameObj.ST_LAUGH, 6, static p => p.stLaugh());
        ActionTable.Register(GameObj.ST_GROUNDPUNCH, 6, static p => p.stGroundPunch());
        ActionTable.Register(GameObj.ST_PLAYERPAUSED, 6, static p => p.stPlayerPaused());
        ActionTable.Register(GameObj.ST_DIE, 6, static p => p.stDie());
    }
}

// The end of a removed fighter, the taunt, the finishing blows on a foe lying down and the co-op pause pose.
public partial class Player
{
    public const int DieRemoveSteps = 600;
    /// <summary>Stage 10 is crowded: its dead are cleared sooner.</summary>
    public const int DieRemoveStepsStage10 = 300;
    public const int LaughSteps = 150;

    internal void stDie()
    {
        int now = Common.frameCount;
        if (stateFrame == 1)
        {
            endFrame = 0;
            faceCamera = true;
            isBound = false;
            Common.PlaySoundDist(dieSound, Transform.Position);
        }
        if (stateFrame <= 2)
        {
            if (!string.IsNullOrEmpty(objDie))
            {
                doDieRagdoll();
                endStep();
                return;
            }
            groundPos = Common.getGroundPos(Transform.Position + Vector3.UnitY * 2, 8) + Vector3.UnitY * 0.2f;
            moveShadowTo(groundPos);
            playAnim("die");
            var area = CameraBound.current;
            if (area != null && !area.IsDestroyed && groundPos.Y > area.bounds.Min.Y - 1) Transform.Position = groundPos;
            // A boss's body stays until its own script or the stage removes it.
            if (!isBoss) endFrame = now + (Global.stageID == 10 ? DieRemoveStepsStage10 : DieRemoveSteps);
        }
        damage = baseDamage = 0;
        invFrame = now + 10;
        doMove();
        if (now == endFrame)
        {
            if (hpBar != null && !hpBar.IsDestroyed) hpBar.Object.Destroy();
            Object.Destroy();
        }
        endStep();
    }

    internal void stLaugh()
    {
        if (stateFrame == 1)
        {
            laughFrame = Common.frameCount + 300;
            Common.PlaySound(soundName + "Laugh");
            playAnim("laugh");
        }
        if (stateFrame >= LaughSteps + 1) setState(defaultState);
        endStep();
    }

    // The blows themselves come from the "ground" clip's events; this keeps the pair together and ends the punching.
    internal void stGroundPunch()
    {
        var t = targetObj;
        if (t == null || t.IsDestroyed || t.Object.IsDestroyed)
        {
            endToDefault();
            return;
        }
        bool rides = mount != null && !mount.IsDestroyed;
        if (stateFrame == 1)
        {
            fallDamage = 0;
            damage = 0;
            shakeDelay = 0;
            t.targetObj = this;
            t.vel = Vector3.Zero;
            if (rides)
            {
                mount!.damage = 0;
                mount.fallDamage = 0;
                mount.attackTeamID = teamID;
                playAnim("mount", 0.5f);
                var ma = mount.getAnimator();
                if (ma != null)
                {
                    ma.Play("ground");
                    ma.Speed = 1;
                }
            }
            else playAnim("ground");

            var ls = Transform.LocalScale;
            if (MathF.Sign(ls.X) == MathF.Sign(t.Transform.LocalScale.X))
                Transform.LocalScale = new Vector3(-ls.X, scale * 1.1f, scale);
            var at = t.Transform.Position - Transform.Right * (Transform.LocalScale.X * 0.6f);
            at.Y = MathF.Min(at.Y, Transform.Position.Y + 2);
            Transform.Position = at + new Vector3(0, 0.2f, -0.2f);
        }

        if (rb != null && !rb.IsDestroyed) rb.Velocity = Vector3.Zero;
        if (rides)
        {
            mount!.damage = 0;
            damage = 0;
            var seat = mount.Object.Find("dummy");
            if (seat != null) Transform.Position = seat.Transform.Position;
            mount.Transform.Position = groundPos;
        }

        if (isAI)
        {
            if (stateFrame >= 31) setState(defaultState);
        }
        else if (isPlrLocal && stateFrame >= 31)
        {
            // Tapping A keeps the punches going.
            if (getJoyX() != 0 || getJoyY() != 0 || Common.frameCount > getBtnA() + 5) setState(defaultState);
        }
        endStep();
    }

    internal void stPlayerPaused()
    {
        if (stateFrame == 1 && Global.isMulti && Object.GetComponentInChildren<uiPauseMulti>(includeInactive: true) == null)
        {
            groundPos = Common.getGroundPos(Transform.Position + Vector3.UnitY, 9);
            Transform.Position = groundPos;
            playAnim("stand");
            Templates.Spawn(uiPauseMulti.TemplateName, Transform.Position, Quaternion.Identity, Object, Object.Scene);
        }
        endStep();
    }
}
