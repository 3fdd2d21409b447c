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

            case zodovazeBall: stepLob(); break;
            case bishopBall: stepBishopBall(); break;
            case crowBall: stepCrowBall(); break;
            case lordBall: stepLordBall(); break;
            case emperorBall: stepEmperorBall(); break;
            case executorBall: stepExecutorBall(); break;
            case spikeBall: stepSpikeBall(); break;

            case baneBall: stepHomingBall(); break;
            case infernusGhost: stepGhost(); break;
            case magnemmarBall: stepCirclingBall(); break;
            case wuBall: stepWuBall(); break;
            case wuBallDeflect: stepReturnedBall(); break;

            case juliusSuper1: stepJuliusSuper1(); break;
            case juliusSuper2: stepJuliusSuper2(); break;
            case duveSuper: stepDuveSuper(); break;
            case duveBuff: stepDuveBuff(DuveBuffLife); break;
            case duveBuffLong: stepDuveBuff(DuveBuffLongLife); break;
            case penroseSuper1: stepPenroseSuper(); break;
            case magicShield: stepShield(); break;
            case vorirudaSuper: stepVorirudaSuper(); break;
            case shishimaSuper: stepShishimaSuper(); break;
            case shishimaFlame: stepFlame(); break;

            case fxPoison: stepPoison(); break;
            case fxCritPoison: stepPoisonBurst(); break;
            case fxCritDizzy: stepDazeBurst(); break;
            case fxLightning: stepLightningMark(); break;
            case fxShadowChain: stepShadowChain(small: false); break;
            case fxShadowChainSmall: stepShadowChain(small: true); break;

            case zodovazeTurtle: stepShell(); break;
            case broodPoison: stepPoisonTrail(); break;
            case infernusFlame2: stepShrinkingFlame(); break;
            case bettyHole: stepHole(); break;
            case rinsHand: stepHand(); break;
            case rinsHandSpawner: stepHandSpawner(); break;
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

    /// <summary>The ground point below a point, probed from a unit above it.</summary>
    static Vector3 groundBelow(Vector3 p, float reach) => Common.getGroundPos(p + Vector3.UnitY, reach);

    /// <summary>Puts the ground-shadow child at a point, when there is one.</summary>
    void putShadow(Vector3 at)
    {
        var s = shadow;
        if (s != null && s.Object != null && !s.Object.IsDestroyed) s.Position = at;
    }

    /// <summary>Entry i of the spawn list with a random uniform size from 0.5 up to 1, on the shared cursor.</summary>
    void spawnTrailPiece(int entry)
    {
        var piece = doSpawn(entry);
        if (piece == null) return;
        float s = 0.5f + Common.Rnd(0.5f);
        piece.Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>Plays a clip on the weapon's animator from its start.</summary>
    void playClip(string clip) => getAnimator()?.Play(clip, 0f);

    /// <summary>Spawns entry 1 of the spawn list (its impact) and ends.</summary>
    void impact()
    {
        doSpawn(1);
        end();
    }
}
