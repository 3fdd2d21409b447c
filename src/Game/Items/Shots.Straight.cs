namespace Corvath.Items;

// Straight shots: they fly on their own velocity until their life runs out or they hit something.
// Lives are counted in own steps (stateFrame, the first step is 1), except the two Davozez/Slither balls,
// whose end is an absolute step number from their set-up.
public partial class Weapon
{
    public const int ArrowLife = 100;
    public const int PlainBallLife = 100;
    public const int PetBallLife = 30;
    public const int ImpactBallLife = 60;
    public const int PenroseBallLife = 30;
    public const int EmperorWaveLife = 120;
    /// <summary>The envoy ball keeps between the ground and this height above it.</summary>
    public const float EnvoyCeiling = 7f;
    public const string DieClip = "die";

    /// <summary>Arrows and fire bolts: a falling arc that points along its path.</summary>
    void stepArrow()
    {
        if (stateFrame == 1 && endFrame == 0) endFrame = ArrowLife;
        move();
        vel.Y += gravY;
        faceVelocity();
        if (stateFrame > endFrame || hitNow()) end();
    }

    void stepPlainBall(int life)
    {
        move();
        faceVelocity();
        if (stateFrame > life || hitNow()) end();
    }

    /// <summary>Leaves its blob behind where it ends: at the step after its first hit, else when its life runs out.</summary>
    void stepBeezerBall()
    {
        move();
        faceVelocity();
        if (attackFrame > 0 || stateFrame > ImpactBallLife)
        {
            doSpawn(0);
            end();
        }
    }

    void stepTimedBall()
    {
        move();
        if (Common.frameCount > endFrame || hitNow()) end();
    }

    /// <summary>Keeps flying through its "die" clip, which ends it.</summary>
    void stepEmperorBall2()
    {
        move();
        if (stateFrame > ImpactBallLife || hitNow() || wallNow()) getAnimator()?.Play(DieClip);
    }

    /// <summary>Launched along its facing on the first step; knocks down; bursts on its life's end, a hit or a wall.</summary>
    void stepImpactBall(float launchSpeed)
    {
        if (stateFrame == 1) vel = Transform.Forward * launchSpeed;
        endImpactBall();
    }

    void endImpactBall()
    {
        fallDamage = 100;
        move();
        if (stateFrame > ImpactBallLife || hitNow() || wallNow()) impact();
    }

    void stepMouthBall()
    {
        if (stateFrame == 1)
        {
            setShadowCritFrame(100);
            vel = Transform.Forward * 0.5f;
        }
        endImpactBall();
    }

    void stepBalorBall()
    {
        if (stateFrame == 1) vel = Transform.Forward * 0.3f;
        fallDamage = 100;
        move();
        if (stateFrame % 2 == 1) spawnTrailPiece(0);
        if (stateFrame > ImpactBallLife || hitNow() || wallNow()) impact();
    }

    /// <summary>Bounces inside the current camera area's x range and between the ground and 7 units above it.</summary>
    void stepEnvoyBall()
    {
        move();
        var p = Transform.Position;
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed)
        {
            var b = area.bounds;
            if (p.X > b.Max.X) vel.X = -MathF.Abs(vel.X);
            if (p.X < b.Min.X) vel.X = MathF.Abs(vel.X);
        }
        groundPos = groundBelow(p, 9);
        putShadow(groundPos);
        if (p.Y < groundPos.Y) vel.Y = MathF.Abs(vel.Y);
        if (p.Y > groundPos.Y + EnvoyCeiling) vel.Y = -MathF.Abs(vel.Y);
        if (stateFrame > ImpactBallLife || hitNow()) impact();
    }

    void stepPenroseBall()
    {
        move();
        reArmWithTrail(PenroseBallLife);
    }

    void stepEmperorWave()
    {
        if (stateFrame == 1) vel = Transform.Forward * 0.3f;
        fallDamage = 100;
        move();
        reArmWithTrail(EmperorWaveLife);
    }

    /// <summary>
    /// Every fifth step: a trail piece up to a unit to either side, and the volume switched off, to come on
    /// again the step after, so the same fighters can be hit again.
    /// </summary>
    void reArmWithTrail(int life)
    {
        int phase = stateFrame % 5;
        if (phase == 1)
        {
            var piece = doSpawn(0);
            if (piece != null)
            {
                float r = Common.Rnd(2f, this);
                piece.Transform.Position += Transform.Right * (r - 1f);
            }
            setHitVolume(false);
        }
        else if (phase == 2) setHitVolume(true);
        if (stateFrame > life) end();
    }
}
