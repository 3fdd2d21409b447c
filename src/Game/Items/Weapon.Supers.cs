namespace Corvath.Items;

// The player characters' super moves act on a whole area on one step; the buffs, shields and flames they
// hand out follow the fighter they serve. The weapon's team decides who counts as ally and enemy, so any
// fighter that casts one of these gets the same behaviour.
public partial class Weapon
{
    public const int SuperReach = 30;
    public const int JuliusStep = 30;
    public const int JuliusEnemyReach = 15;
    public const int JuliusRainLife = 150;
    public const int SuperLife = 20;
    public const int DuveBuffLife = 650;
    public const int DuveBuffLongLife = 1000;
    /// <summary>A buff is refused by an ally whose base damage is already above this.</summary>
    public const float BuffCeiling = 36;
    public const float BuffDamage = 4;
    public const float BuffMagic = 0.5f;
    public const string DropChild = "drop";
    public const string ShieldHitClip = "hit";
    public const string FlameClip = "flame";
    public const string HurtBoxName = "hurtBox";

    /// <summary>Heals and marks the allies around, then marks the enemies close by with lightning.</summary>
    void stepJuliusSuper1()
    {
        if (stateFrame != JuliusStep) return;
        var allies = choose(Pass.Allies, SuperReach, 8);
        for (int i = 0; i < allies.Count; i++)
        {
            allies[i].addHP(15);
            var mark = spawnActor(0);
            if (mark != null) mark.objAttacker = allies[i];
        }
        var enemies = choose(Pass.Enemies, JuliusEnemyReach, 5, BOSSZODOVAZE);
        for (int i = 0; i < enemies.Count; i++)
        {
            var mark = spawnActor(0);
            if (mark != null) mark.objAttacker = enemies[i];
        }
    }

    /// <summary>Poisons and fells the enemies close by on step 30, and drips a rain of drops on every odd step until step 150.</summary>
    void stepJuliusSuper2()
    {
        if (stateFrame == JuliusStep)
        {
            var enemies = choose(Pass.Enemies, JuliusEnemyReach, 10, BOSSZODOVAZE, BOSSSHADOW);
            for (int i = 0; i < enemies.Count; i++) poisonKnockDown(enemies[i]);
        }
        if (stateFrame % 2 == 1) rainDrop();
        if (stateFrame == JuliusRainLife) end();
    }

    /// <summary>A copy of the "drop" child (a template of its own), loose in the stage, somewhere around the weapon.</summary>
    void rainDrop()
    {
        float c = Common.Rnd(10), a = Common.Rnd(12), b = Common.Rnd(10);
        var drop = Object.Find(DropChild);
        if (drop == null || string.IsNullOrEmpty(drop.Tag)) return;
        var at = Transform.Position + new Vector3(a - 6, 0, b - 5);
        var copy = Templates.Spawn(drop.Tag, at, Transform.FromEuler(0, 0, c - 5), Global.RootRoom()?.Object, Object.Scene);
        copy?.SetActive(true);
    }

    /// <summary>Hands each ally around a buff: the long one when the caster has talent 8.</summary>
    void stepDuveSuper()
    {
        if (stateFrame == 1)
        {
            bool longBuff = objSpawnParent is Player caster && actorExists(caster) && caster.hasTalent(8);
            var allies = choose(Pass.AlliesAndShadow, SuperReach, 6);
            for (int i = 0; i < allies.Count; i++)
            {
                var buff = spawnActor(longBuff ? 1 : 0);
                if (buff != null) buff.objSpawnParent = allies[i];
            }
        }
        if (stateFrame == SuperLife) end();
    }

    /// <summary>Rides on its ally for its life, raising its damage and magic; an ally already above the ceiling refuses it.</summary>
    void stepDuveBuff(int life)
    {
        var ally = objSpawnParent;
        if (stateFrame == 1 && actorExists(ally))
        {
            if (ally!.baseDamage > BuffCeiling)
            {
                end();
                return;
            }
            Object.SetParent(ally.Object, keepWorldPosition: true);
            Transform.LocalPosition = new Vector3(Common.Rnd(2f, this) - 1, 0, 0);
            ally.baseDamage += BuffDamage;
            ally.magicRatio += BuffMagic;
        }
        if (stateFrame > life && actorExists(ally))
        {
            ally!.baseDamage -= BuffDamage;
            ally.magicRatio -= BuffMagic;
            end();
        }
    }

    /// <summary>A shield for each ally around, on the one step it lives.</summary>
    void stepPenroseSuper()
    {
        if (stateFrame != 1) return;
        var allies = choose(Pass.Allies, SuperReach, 8);
        for (int i = 0; i < allies.Count; i++)
        {
            var shield = spawnActor(0);
            if (shield != null) shield.targetObj = allies[i];
        }
        end();
    }

    /// <summary>Sits on its fighter's hurt box and gives it one shield point; gone once the points are spent and 20 steps passed since the last hurt.</summary>
    void stepShield()
    {
        var t = targetObj;
        if (!actorExists(t))
        {
            end();
            return;
        }
        if (t!.hp <= 0) end();
        if (stateFrame == 1) t.magicShieldHP = Math.Max(t.magicShieldHP, 0) + 1;
        var box = t.Object.Find(HurtBoxName);
        Transform.Rotation = t.Transform.Rotation;
        if (box != null)
        {
            // Our hurt boxes keep their volume's middle in the collider, not on the object.
            var volume = box.GetComponent<BoxCollider>();
            Transform.Position = volume != null ? volume.Bounds.Center : box.Transform.Position;
            if (stateFrame == 1 || t.state == t.defaultState) Transform.LocalScale = box.Transform.LocalScale;
        }
        int now = Common.frameCount;
        if (t.hurtFrame == now) playClip(ShieldHitClip);
        if (t.hurtFrame + 20 < now && t.magicShieldHP < 1) end();
    }

    /// <summary>Hurts and dazes the enemies around that can be dazed.</summary>
    void stepVorirudaSuper()
    {
        if (stateFrame == 1)
        {
            var enemies = choose(Pass.Dazeable, SuperReach, 10);
            // The daze pushes them back first; the push does not depend on the hit points taken.
            for (int i = 0; i < enemies.Count; i++)
            {
                enemies[i].deductHP(15);
                daze(enemies[i]);
            }
        }
        if (stateFrame == SuperLife) end();
    }

    /// <summary>A flame for each ally around.</summary>
    void stepShishimaSuper()
    {
        if (stateFrame == 1)
        {
            var allies = choose(Pass.Allies, SuperReach, 8);
            for (int i = 0; i < allies.Count; i++)
            {
                var flame = spawnActor(0);
                if (flame != null) flame.objSpawnParent = allies[i];
            }
        }
        if (stateFrame == SuperLife) end();
    }

    /// <summary>Burns around its ally, keeping it unhurt for its first 80 steps; enemies' flames burn smaller and shorter off stage 10.</summary>
    void stepFlame()
    {
        var ally = objSpawnParent;
        if (!actorExists(ally) || ally!.hp <= 0)
        {
            end();
            return;
        }
        shakeDelay = 0;
        isOtherPlayer = ally.isOtherPlayer;
        Transform.Position = ally.Transform.Position;
        Transform.Rotation = ally.Transform.Rotation;
        bool stage10 = Global.stageID == 10;
        float size = teamID == 2 && !stage10 ? 0.5f : 0.7f;
        var anim = getAnimator();
        int now = Common.frameCount;
        if (stateFrame == 1)
        {
            shuffleID += 1;
            animRatio = shuffleID % 3 / 3f;
            anim?.Play(FlameClip, animRatio);
        }
        if (stateFrame < 80)
        {
            ally.invFrame = now + 2;
            if (anim != null) anim.Speed = stateFrame < 30 ? 0.6f : 1.6f;
        }
        Transform.LocalScale = new Vector3(size, size, size);
        int life = stage10 || teamID != 2 ? 750 : 350;
        if (stateFrame > life) end();
    }
}
