using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The end of a removed fighter, the taunt, the finishing blows on a foe lying down and the co-op pause pose.
[RegistersActions]
public static class DeathStates
{
    static void Register()
    {
        ActionTable.Register(ST_LAUGH, 6, stLaugh);
        ActionTable.Register(ST_GROUNDPUNCH, 6, stGroundPunch);
        ActionTable.Register(ST_PLAYERPAUSED, 6, stPlayerPaused);
        ActionTable.Register(ST_DIE, 6, stDie);
    }

    public const int DieRemoveSteps = 600;
    /// <summary>Stage 10 is crowded: its dead are cleared sooner.</summary>
    public const int DieRemoveStepsStage10 = 300;
    public const int LaughSteps = 150;

    [PlaysClip] const string DieClip = "die";
    [PlaysClip] const string LaughClip = "laugh";
    // The finishing blows on a foe lying down, on foot or from the saddle, and the co-op pause.
    [PlaysClip(Users = ClipUsers.Players), PlaysClip(Users = ClipUsers.Mounts)] const string GroundPunchClip = "ground";
    [PlaysClip(Users = ClipUsers.Players)] const string RideClip = "mount";
    [PlaysClip(Users = ClipUsers.Players)] const string PausedClip = "stand";

    internal static void stDie(Player p)
    {
        int now = Common.frameCount;
        if (p.stateFrame == 1)
        {
            p.endFrame = 0;
            p.faceCamera = true;
            p.isBound = false;
            Common.PlaySoundDist(p.dieSound, p.Transform.Position);
        }
        if (p.stateFrame <= 2)
        {
            if (!string.IsNullOrEmpty(p.objDie))
            {
                p.doDieRagdoll();
                p.endStep();
                return;
            }
            layBody(p);
            p.playAnim(DieClip);
            p.endFrame = bodyEndFrame(p, now);
        }
        holdBody(p, now);
        p.doMove();
        removeBodyWhenDue(p, now);
        p.endStep();
    }

    /// <summary>When a body laid down now goes: after its wait (shorter on crowded stage 10); a boss's stays (0) until its own script or the stage removes it.</summary>
    internal static int bodyEndFrame(Player p, int now) =>
        p.isBoss ? 0 : now + (Global.stageID == 10 ? DieRemoveStepsStage10 : DieRemoveSteps);

    /// <summary>Every step of a body: it deals nothing and no blow reaches it, so it dies, and pays, once.</summary>
    internal static void holdBody(Player p, int now)
    {
        p.damage = p.baseDamage = 0;
        p.invFrame = now + 10;
    }

    /// <summary>The body and its bar go at the step set by <see cref="bodyEndFrame"/>.</summary>
    internal static void removeBodyWhenDue(Player p, int now)
    {
        if (now != p.endFrame) return;
        if (p.hpBar != null && !p.hpBar.IsDestroyed) p.hpBar.Object.Destroy();
        p.Object.Destroy();
    }

    /// <summary>The body is laid on the ground below it, unless that ground is a pit below the camera area.</summary>
    internal static void layBody(Player p)
    {
        p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY * 2, 8) + Vector3.UnitY * 0.2f;
        p.placeShadow(p.groundPos);
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed && p.groundPos.Y > area.bounds.Min.Y - 1) p.Transform.Position = p.groundPos;
    }

    internal static void stLaugh(Player p)
    {
        if (p.stateFrame == 1)
        {
            Player.laughFrame = Common.frameCount + 300;
            Common.PlaySound(Player.joinName(p.soundName, "Laugh"));
            p.playAnim(LaughClip);
        }
        if (p.stateFrame >= LaughSteps + 1) p.setState(p.defaultState);
        p.endStep();
    }

    // The blows themselves come from the "ground" clip's events; this keeps the pair together and ends the punching.
    internal static void stGroundPunch(Player p)
    {
        var t = p.targetObj;
        if (t == null || t.IsDestroyed || t.Object.IsDestroyed)
        {
            p.endToDefault();
            return;
        }
        bool rides = p.mount != null && !p.mount.IsDestroyed;
        if (p.stateFrame == 1)
        {
            p.fallDamage = 0;
            p.damage = 0;
            p.shakeDelay = 0;
            t.targetObj = p;
            t.vel = Vector3.Zero;
            if (rides)
            {
                p.mount!.damage = 0;
                p.mount.fallDamage = 0;
                p.mount.attackTeamID = p.teamID;
                p.playAnim(RideClip, 0.5f);
                var ma = p.mount.getAnimator();
                if (ma != null)
                {
                    ma.Play(GroundPunchClip);
                    ma.Speed = 1;
                }
            }
            else p.playAnim(GroundPunchClip);

            var ls = p.Transform.LocalScale;
            if (MathF.Sign(ls.X) == MathF.Sign(t.Transform.LocalScale.X))
                p.Transform.LocalScale = new Vector3(-ls.X, p.scale * 1.1f, p.scale);
            var at = t.Transform.Position - p.Transform.Right * (p.Transform.LocalScale.X * 0.6f);
            at.Y = MathF.Min(at.Y, p.Transform.Position.Y + 2);
            p.Transform.Position = at + new Vector3(0, 0.2f, -0.2f);
        }

        if (p.rb != null && !p.rb.IsDestroyed) p.rb.Velocity = Vector3.Zero;
        if (rides)
        {
            p.mount!.damage = 0;
            p.damage = 0;
            var seat = p.mount.Object.Find("dummy");
            if (seat != null) p.Transform.Position = seat.Transform.Position;
            p.mount.Transform.Position = p.groundPos;
        }

        if (p.isAI)
        {
            if (p.stateFrame >= 31) p.setState(p.defaultState);
        }
        else if (p.isPlrLocal && p.stateFrame >= 31)
        {
            // Tapping A keeps the punches going.
            if (p.getJoyX() != 0 || p.getJoyY() != 0 || Common.frameCount > p.getBtnA() + 5) p.setState(p.defaultState);
        }
        p.endStep();
    }

    internal static void stPlayerPaused(Player p)
    {
        if (p.stateFrame == 1 && Global.isMulti && p.Object.GetComponentInChildren<uiPauseMulti>(includeInactive: true) == null)
        {
            p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 9);
            p.Transform.Position = p.groundPos;
            p.playAnim(PausedClip);
            Templates.Spawn(uiPauseMulti.TemplateName, p.Transform.Position, Quaternion.Identity, p.Object, p.Object.Scene);
        }
        p.endStep();
    }
}
