namespace Corvath.Items;

// Shots that correct their course in flight: a homing ball, a boss's ghost that hunts players first, a ball
// that circles a point of the camera area, and the Wu ball, which a player can hit back.
public partial class Weapon
{
    public const int HomingBallLife = 100;
    /// <summary>The homing ball turns on its steps 1, 7, ... up to this one.</summary>
    public const int HomingTurnsUntil = 39;
    public const int GhostArmStep = 100;
    public const int CirclingDrift = 30;
    public const int CirclingBallLife = 2000;
    public const int WuBallLife = 100;
    public const int ReturnedBallLife = 60;
    /// <summary>A returned ball ignores hits and walls during its first steps.</summary>
    public const int ReturnedBallGrace = 5;
    public const float ReturnedDamage = 70;
    public const string DeflectClip = "deflect";
    static readonly string[] chingSounds = { "ching0", "ching1", "ching2" };

    void stepHomingBall()
    {
        move();
        if (stateFrame % 6 == 1)
        {
            if (actorExists(targetObj) && stateFrame <= HomingTurnsUntil)
            {
                var u = unitTo(targetObj!.Transform.Position);
                vel = slerp(vel, new Vector3(u.X * walkSpeed, 0, u.Z * walkSpeed), 0.25f);
            }
            spawnTrailPiece(0);
        }
        if (stateFrame > HomingBallLife || hitNow()) end();
    }

    /// <summary>Harmless for its first 107 steps; then it hunts the nearest enemy (players first) with a blinking volume while a boss lives.</summary>
    void stepGhost()
    {
        invFrameHurt = 50;
        if (stateFrame == 1) damage = 0;
        if (stateFrame == GhostArmStep)
        {
            hitVolumeAny();
            damage = baseDamage;
        }
        if (stateFrame % 10 == 1)
        {
            targetObj = getClosestEnemyPlr(Transform.Position, 5);
            if (targetObj != null)
            {
                vel = slerp(vel, unitTo(targetObj.groundPos) * 0.05f, 0.3f);
                doSpawn(0);
            }
        }
        move();
        if (stateFrame % 10 == 7) setHitVolume(false);
        if (stateFrame > GhostArmStep && stateFrame % 10 == 8) setHitVolume(true);
        if (getBossHP() <= 0 || uiStageClear.isOpen) end();
    }

    /// <summary>Drifts ahead for 30 steps, then chases a point circling a random aim point of the camera area.</summary>
    void stepCirclingBall()
    {
        if (stateFrame == 1)
        {
            var area = getStartBound();
            if (area != null && !area.IsDestroyed)
            {
                var b = area.bounds;
                var at = area.Transform.Position;
                targetPos.X = at.X - b.Extents.X + Common.Rnd(b.Size.X);
                targetPos.Z = at.Z - b.Extents.Z + Common.Rnd(b.Size.Z);
            }
            targetPos.Y = Transform.Position.Y;
            vel = Transform.Forward * 0.15f;
        }
        Transform.EulerAngles = Vector3.Zero;
        if (stateFrame > CirclingDrift)
        {
            var p = Transform.Position;
            var d = new Vector3(targetPos.X + MathF.Sin(angle) * 10 - p.X, targetPos.Y - p.Y, targetPos.Z + MathF.Cos(angle) * 12 - p.Z);
            vel = slerpUnclamped(vel, d, 0.08f) * 0.1f;
        }
        vel.Y = 0;
        angle += 0.02f;
        move();
        if (stateFrame > CirclingBallLife || hitNow() || uiStageClear.isOpen) end();
    }

    void shadowOnGround()
    {
        groundPos = Common.getGroundPos(Transform.Position, 8);
        putShadow(groundPos);
    }

    /// <summary>Thrown by the Wu enemy; a local player's blow or a wall turns it into the returned ball, and every peer is told.</summary>
    void stepWuBall()
    {
        fallDamage = 100;
        move();
        shadowOnGround();
        int now = Common.frameCount;
        bool hitBack = hurtFrame == now && objAttacker != null && objAttacker.isPlrLocal;
        if (hitBack || wallNow())
        {
            setState(wuBallDeflect);
            sendAction();
            return;
        }
        if (stateFrame > WuBallLife || (hitNow() && objHurt is Player)) impact();
    }

    /// <summary>Flies back the way it came, arcing, and hurts the enemies' side.</summary>
    void stepReturnedBall()
    {
        if (stateFrame == 1)
        {
            damage = ReturnedDamage;
            Common.PlaySound(chingSounds[Common.Rnd(3)]);
            attackTeamID = 1;
            var fwd = Transform.Forward;
            vel = new Vector3(fwd.X * -0.11f, 0.22f, fwd.Z * -0.11f);
            playClip(DeflectClip);
        }
        if (vel.Y > -0.1f) vel.Y -= 0.01f;
        fallDamage = 100;
        move();
        shadowOnGround();
        if (stateFrame > ReturnedBallGrace && (stateFrame > ReturnedBallLife || hitNow() || wallNow())) impact();
    }
}
