namespace Corvath.Items;

// The status effects critical hits leave: a lightning mark that rides on a fighter, bursts that daze or
// poison the enemies near the hit, the poison itself, and two shadow chains that roll along the ground.
public partial class Weapon
{
    /// <summary>The poison bites every this many steps, from its first step.</summary>
    public const int PoisonTick = 50;
    public const int PoisonLife = 502;
    public const float PoisonShare = 0.3f;
    public const int ChainLife = 200;
    /// <summary>A chain waits this many steps where it appeared before it rolls.</summary>
    public const int ChainWait = 10;

    /// <summary>Over its victim's head, taking a share of its base damage every 50 steps for ten seconds; a kill is told to every peer.</summary>
    void stepPoison()
    {
        var v = targetObj;
        if (!actorExists(v))
        {
            end();
            return;
        }
        var box = v!.Object.Find(HurtBoxName);
        Transform.Position = box != null
            ? box.Transform.Position + Vector3.UnitY * (box.Transform.LocalScale.Y + 1)
            : v.Transform.Position;
        if (stateFrame % PoisonTick == 1)
        {
            v.deductHP(PoisonShare * baseDamage);
            if (v.hp <= 0)
            {
                v.setState(v.dieState);
                v.sendAction();
                end();
                return;
            }
        }
        if (stateFrame > PoisonLife || v.hp <= 1) end();
    }

    /// <summary>Poisons and fells up to two enemies within 6 of the hit.</summary>
    void stepPoisonBurst()
    {
        if (stateFrame != 1) return;
        var enemies = choose(Pass.Enemies, 6, 2, BOSSZODOVAZE, BOSSSHADOW);
        for (int i = 0; i < enemies.Count; i++) poisonKnockDown(enemies[i]);
    }

    /// <summary>Fells up to three enemies within 8 of the hit, with stars over their heads.</summary>
    void stepDazeBurst()
    {
        if (stateFrame != 1) return;
        var enemies = choose(Pass.DazeBurst, 8, 3);
        for (int i = 0; i < enemies.Count; i++)
        {
            knockDownPush(enemies[i]);
            fall(enemies[i]);
            addDizzy(enemies[i]);
        }
    }

    /// <summary>Stays at the feet of the fighter it marks.</summary>
    void stepLightningMark()
    {
        var a = objAttacker;
        if (actorExists(a)) Transform.Position = a!.Transform.Position - Vector3.UnitY;
    }

    /// <summary>Waits ten steps, then rolls on, knocking down each enemy at most once every ten steps; the small chain breaks at its second hit.</summary>
    void stepShadowChain(bool small)
    {
        if (endFrame == 0) endFrame = ChainLife;
        hurtImpact.X = 0.05f;
        hurtImpact.Y = 0.17f;
        shakeDelay = 9;
        fallDamage = 100;
        damage = 1.5f * baseDamage;
        invFrameHurt = 20;
        if (small && hitNow())
        {
            hp -= 1;
            if (hp <= 98)
            {
                end();
                return;
            }
        }
        if (stateFrame > ChainWait)
        {
            move();
            if (stateFrame % 10 == 7) setHitVolume(false);
            if (stateFrame % 10 == 8) setHitVolume(true);
        }
        if (stateFrame > endFrame) end();
    }
}
