namespace Corvath.Items;

// The per-step dispatch: each kind runs at most one block. Kinds without a block here have none yet or
// need none: their template's hit volume and clips carry them.
public partial class Weapon
{
    void doActions()
    {
        switch (state)
        {
            case wepArrow: stepArrow(); break;
            case flintBall:
            case aliceBall:
            case vorirudaBall: stepPlainBall(100); break;
            case vorirudaPetBall: stepPlainBall(30); break;
            case beezerBall: stepBeezerBall(); break;
            case davozezBall:
            case slitherSnake: stepTimedBall(); break;
            case davozezBall2: move(); break;
            case emperorBall2: stepEmperorBall2(); break;
            case frostBall:
            case eagleBall:
            case gouBall: stepImpactBall(0.2f); break;
            case araknisBall: stepImpactBall(0.15f); break;
            case mouthBall: stepMouthBall(); break;
            case balorBall: stepBalorBall(); break;
            case envoyBall: stepEnvoyBall(); break;
            case penroseBall: stepPenroseBall(); break;
            case emperorWave: stepEmperorWave(); break;
        }
    }

    // What the blocks test and do.

    /// <summary>Its hit volume hit an actor (or it touched a fighter that hits fireballs) in the last physics pass.</summary>
    bool hitNow() => attackFrame == Common.frameCount;

    /// <summary>Its hit volume touched solid scenery in the last physics pass.</summary>
    bool wallNow()
    {
        var h = hitbox;
        return h != null && !h.IsDestroyed && h.hitWallFrame == Common.frameCount;
    }

    void move() => Transform.Position += vel;

    void faceVelocity()
    {
        if (vel.LengthSquared() > 1e-12f) Transform.LookRotation(vel, Vector3.UnitY);
    }

    /// <summary>Spawns entry 1 of the spawn list (its impact) and ends.</summary>
    void impact()
    {
        doSpawn(1);
        Object.Destroy();
    }
}
