using System.Globalization;

namespace Corvath.Actors;

// Damage resolution: what one hit does to its victim, the two hit-point operations every part uses,
// and the outcome of a grab.
public partial class GameObj
{
    /// <summary>Beyond this distance from the camera focus a hit shows no effects and scores no critical multiplier.</summary>
    public const float HitEffectRange = 20f;
    /// <summary>Steps after a full effect set during which the next hit shows only the light set.</summary>
    public const int HitEffectThrottle = 10;
    /// <summary>Length of the short flash a plain hit gives its victim.</summary>
    public const int HitFlashSteps = 11;
    /// <summary>A local player's hit points are never raised above this.</summary>
    public const float LocalPlayerMaxHP = 300f;

    public static readonly ColorF LossColorLocal = new(1f, 0.3f, 0.2f, 1f);
    public static readonly ColorF LossColorCrit = new(1f, 0.6f, 0f, 1f);
    public static readonly ColorF LossColorBlock = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly ColorF HealColor = new(0.2f, 1f, 0.1f, 1f);

    static bool exists(GameObj? g) => g != null && !g.IsDestroyed && !g.Object.IsDestroyed;

    static bool isLocalOrLocalSpawn(GameObj o) => o.isPlrLocal || (exists(o.objSpawnParent) && o.objSpawnParent!.isPlrLocal);

    /// <summary>
    /// Resolves one hit of <paramref name="objAttack"/> on this actor. Every peer that saw the contact runs it;
    /// only the deciding peer takes hit points and starts the knock-down, and the draws keep every peer's
    /// cursor for this actor in step.
    /// </summary>
    public void onHurt(GameObj objAttack, Vector3 hitPos)
    {
        var o = objAttack;
        if (o == null) return;
        if (o.damage <= 0 || !string.IsNullOrEmpty(o.grabAnim)) return;

        int now = Common.frameCount;
        // A mount another peer's player rides is that peer's to decide, as the rider is.
        bool decided = !(isOtherPlayer || (belongOtherPlayer && this is Corvath.World.Mount) || o.isOtherPlayer || o.belongOtherPlayer || Global.isReplay);
        // Online a blow that no player of this peer deals or takes is taken once, not by every peer's copy of the
        // fight: an AI victim's by its owner, a gate's or a ladder's by the host, each then publishing the result.
        if (decided && Global.isMulti && !isPlrLocal && !isLocalOrLocalSpawn(o))
        {
            if (isAI) decided = ownerID == Global.getMyPlayerID();
            else if (this is Corvath.World.FortDoor or Corvath.World.FortLadder) decided = Global.isHost();
        }

        bool evade = Common.Rnd(100, this) < evadePercent && isAI && state == defaultState;

        bool aiBlock = false;
        if (hp > 0.1f)
        {
            int r = Common.Rnd(100, this);
            aiBlock = r < blockPercent && isAI && Transform.Position.Y < groundPos.Y + 1
                && (state == blockState || state == defaultState || state == ST_LAUGH);
        }

        bool stuns = Common.Rnd(100, this) < stunPercent && blockStunFrame <= now;
        if (cantBlockFrame > now) aiBlock = false;

        bool crit = false;
        if (!aiBlock && stuns && teamID > 0)
        {
            int r = Common.Rnd(100);
            crit = o.luckRatio * 12 + 3 > r && o.isPlrLocal;
        }

        bool absorb = false;
        if (state != hurtState && state != MOUNTATTACK && state != fallState && state != blockState)
            absorb = Common.Rnd(100, this) < absorbPercent;
        if (o is Weapon && (o.state == Weapon.zodovazeBall || o.state == Weapon.zodovazeSlime)) absorb = false;
        if (magicShieldHP >= 1 || absorbFrame > now) absorb = true;

        // Light combo blows never crit and are not counted.
        if (o.state == ST_ATTACK && o.fallDamage < 50) crit = false;
        else hitCount += 1;

        bool shadow = o.shadowCritFrame > now;

        float d = o.damage;
        if (isAI && teamID == 1 && o.allyDamageRatio != 1) d *= o.allyDamageRatio;
        if (o.isAI && allyDefenceRatio != 1) d *= allyDefenceRatio;

        if (evade && decided && evadeState >= 1)
        {
            setState(evadeState);
            sendAction(state);
            return;
        }

        countCombo(o);

        if (!evade && !aiBlock && state == ST_FALL && Transform.Position.Y > groundPos.Y + 1.5f && vel.Y < 0)
            d *= juggleCount == 1 ? 0.7f : 0.5f;

        bool byLocal = isLocalOrLocalSpawn(o);
        if (byLocal && !aiBlock && defaultState != SCARECROWDUMMY && hp > 0)
        {
            float amount = hp < 10 ? 10 : (hp - d < 0 ? hp : o.damage);
            o.addDamageXP(amount);
        }
        if (o.defaultState == ALLYSCARECROW && exists(o.objSpawnParent) && o.objSpawnParent!.isPlrLocal)
            o.addDamageXP(o.damage);

        bool block = aiBlock;
        if (o.isBlockable && isPlayerBlock && (state == blockState || state == defaultState)
            && Transform.InverseTransformPoint(o.Transform.Position).X > -1)
            block = true;
        crit = crit || shadow;
        // A block that would bring the victim down is a plain hit, so the blow that leaves it out of hit points
        // kills it. What the block would leave is taken as the hit-point floor leaves it: a share that
        // leaves less than 1 leaves 0.
        if (block && !(floorHP(hp - d * blockRatio) > deathThreshold)) block = false;

        if (!block) d = showHitEffects(o, hitPos, d, crit, shadow, now);

        objAttacker = o;

        if (absorb || block) applyGuarded(o, hitPos, d, absorb, decided, now);
        else
        {
            if (stuns)
            {
                if (o.isFireBall) fallPoint -= roundToInt(fireFallRatio * o.fallDamage);
                else fallPoint -= o.fallDamage;
            }
            if (decided)
            {
                deductHP(d, crit, false);
                if (teamID == 2 && !isBoss) enemyDamage += d;
                // A mount or a breakable takes blows without a hurt state that would publish them: its hit points
                // go out on their own, or each peer would wear it down by its own players' blows alone.
                if (this is Corvath.World.Mount or Corvath.World.Breakable) sendAction(state);
            }
            if (flashFrame < HitFlashSteps) flashFrame = HitFlashSteps;
        }

        if (byLocal) plrDamage += d;

        if (!string.IsNullOrEmpty(o.reboundName) && !o.isOtherPlayer)
        {
            o.setState(ST_REBOUND);
            o.sendAction(o.state);
        }

        if (o.invFrameHurt >= 1)
        {
            invFrame = now + o.invFrameHurt;
            if (o.invFrameHurt >= 30) blackFrame = o.invFrameHurt;
        }

        float side = Transform.InverseTransformPoint(o.Transform.Position).X;
        if (!absorb && stuns && side < 0 && scale > 0.1f) turnAbout();
        if (stuns && o.state == ST_VOLLEY && (o.Transform.LocalScale.X < 0) == (Transform.LocalScale.X < 0)) turnAbout();
        if (o.defaultState == ENEMYTUNNEL) Transform.LocalScale = new Vector3(-scale, scale * 1.1f, scale);

        if (o.shakeDelay >= 1 && o.state != ST_REBOUND) o.setShake(o.shakeDelay);

        hurtFrame = now + 1;
        if (now > stunCounterFrame + 100) stunCounterFrame = now;

        if (absorb) return;

        if (block)
        {
            if (o.invFrameBlock >= 1)
            {
                invFrame = now + o.invFrameBlock;
                if (o.invFrameBlock >= 30) blackFrame = o.invFrameBlock;
            }
            var back = Transform.Right * Transform.LocalScale.X;
            hurtVel = -(back * o.hurtImpact.X * 0.6f);
            if (o.blockImpact.X != 0) hurtVel = -(back * o.blockImpact.X);
            setState(blockState);
            if (decided) sendAction(state);
            return;
        }

        grabAnim = "";
        if (hp <= deathThreshold && dieState >= 1)
        {
            comboCount = 0;
            setState(dieState);
            knockBack(o);
            sendAction(state);
        }
        else if (fallPoint > 0 || fallState < 1)
        {
            if (!stuns || hurtState < 1) return;
            var push = Transform.Right * o.hurtImpact.X * 0.5f;
            hurtVel = side < 0 ? push : -push;
            setState(hurtState);
            damage = 0;
            if (decided) sendAction(state);
        }
        else if (decided)
        {
            setState(fallState);
            knockBack(o);
            damage = 0;
            sendAction(state);
        }
    }

    void countCombo(GameObj o)
    {
        if (isPlrLocal && ComboCounter.comboCount >= 3) ComboCounter.list.Clear();
        if (o.isPlrLocal && this is Player) ComboCounter.addCombo(this);
        if (o is wepCarry carry && exists(carry.objChucker) && carry.objChucker!.isPlrLocal) ComboCounter.addCombo(this);
        if (o is Weapon && exists(o.objSpawnParent) && o.objSpawnParent!.isPlrLocal) ComboCounter.addCombo(this);
    }

    void turnAbout()
    {
        var ls = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-ls.X, scale * 1.1f, scale);
    }

    void knockBack(GameObj o)
    {
        hurtVel = -(Transform.Right * Transform.LocalScale.X * o.hurtImpact.X);
        hurtVel.Y = o.hurtImpact.Y;
    }

    /// <summary>Sounds, sparks and the critical effect of a hit that is not blocked; returns the damage with the critical factor.</summary>
    float showHitEffects(GameObj o, Vector3 hitPos, float d, bool crit, bool shadow, int now)
    {
        if (!cameraFocus(out var focus) || Vector3.Distance(Transform.Position, focus) >= HitEffectRange) return d;
        shakeFrame = 0;
        var at = Transform.Position;
        var rot = Transform.Rotation;
        if (now > hurtSoundFrame + HitEffectThrottle)
        {
            if (!string.IsNullOrEmpty(hurtSound)) Common.PlaySoundDist(Player.digitName(hurtSound, Common.Rnd(3)), at);
            string hit = o.hitSound ?? "";
            if (o.hitSoundRange >= 1) hit = Player.digitName(hit, Common.Rnd(o.hitSoundRange));
            Common.PlaySoundDist(hit, at);
            hurtSoundFrame = now;
            if (crit)
            {
                critCount += 1;
                float factor = o.element == "Fire" ? 3 : 2;
                string elem = shadow ? "ShadowSmall" : (o.element ?? "");
                var euler = Transform.EulerAngles;
                float sx = Transform.LocalScale.X;
                spawnCrit(elem, o.damage, hitPos, euler, sx, o.objectID);
                Multi.sendCrit(elem, o.baseDamage, hitPos, euler, sx, o.objectID);
                d *= factor;
            }
            else if (o.damage >= 50)
            {
                spawnEffect("fxStab2", hitPos, rot);
                spawnEffect("fxBlood1", Common.getGroundPos(at, 10), rot);
            }
            else if (!(Global.stageID >= 100 && !isPlrLocal && !o.isPlrLocal))
                spawnEffect("fxHit0", hitPos, rot);
        }
        else if (o.isPlrLocal || isPlrLocal)
        {
            spawnEffect("fxHit0", hitPos, rot);
            Common.PlaySoundDist(o.hitSound, at);
        }
        return d;
    }

    /// <summary>Absorbed or blocked: the counter, the shield or heal, the block sound and spark, the chip damage.</summary>
    void applyGuarded(GameObj o, Vector3 hitPos, float d, bool absorb, bool decided, int now)
    {
        bool attackerHere = exists(o);
        if (isPlrLocal && charNo == 1 && this is Player p && p.hasTalent(4) && o.isAI && attackerHere)
        {
            o.deductHP(d * 0.6f);
            if (o.hp <= 0 && o.dieState >= 1)
            {
                o.setState(o.dieState);
                o.sendAction(o.state);
            }
        }

        if (absorb)
        {
            if (magicShieldHP >= 1)
            {
                magicShieldHP -= 1;
                invFrame = now + 50;
            }
            else if (absorbFrame > now)
            {
                flashFrame = 50;
                if (o.isAI && attackerHere)
                {
                    o.deductHP(d * 0.6f);
                    if (o.hp <= 0 && o.state != o.dieState)
                    {
                        o.setState(o.dieState);
                        o.sendAction(o.state);
                    }
                }
                invFrame = now + 50;
            }
            else
            {
                flashFrame = 70;
                invFrame = now + 70;
                addHP(d);
            }
        }

        string snd = string.IsNullOrEmpty(blockSound) ? "block" : blockSound;
        Common.PlaySound(Player.digitName(snd, Common.Rnd(3)));
        spawnEffect("fxBlock", hitPos, Transform.Rotation);

        if (decided && !absorb) deductHP(d * blockRatio, false, true);
    }

    /// <summary>The point the game camera looks at, <see cref="FollowCam.dist"/> ahead of it; none without a game camera.</summary>
    static bool cameraFocus(out Vector3 focus)
    {
        focus = default;
        var cam = FollowCam.instance;
        if (cam == null || cam.IsDestroyed || cam.Object.IsDestroyed) return false;
        focus = cam.Transform.Position + cam.Transform.Forward * FollowCam.dist;
        return true;
    }

    /// <summary>The game camera's rotation, for labels that face it.</summary>
    static Quaternion cameraRotation()
    {
        var cam = FollowCam.instance;
        if (cam != null && !cam.IsDestroyed && !cam.Object.IsDestroyed) return cam.Transform.Rotation;
        var any = Global.GetCurrentCam();
        return any != null ? any.Transform.Rotation : Quaternion.Identity;
    }

    SceneObject? spawnEffect(string template, Vector3 at, Quaternion rot) => Templates.Spawn(template, at, rot, null, Object.Scene);

    /// <summary>Hit points as a loss leaves them: gnomes and Magnemmar keep at least 1, everyone else drops to 0 below 1.</summary>
    float floorHP(float left)
    {
        if (defaultState == ENEMYGNOME || defaultState == BOSSMAGNEMMAR) return left <= 1 ? 1 : left;
        return left < 1 ? 0 : left;
    }

    /// <summary>A hit that leaves this many hit points or fewer kills: 1 for Magnemmar, else 0.</summary>
    float deathThreshold => defaultState == BOSSMAGNEMMAR ? 1 : 0;

    /// <summary>Takes hit points and shows the loss; see the three-argument form.</summary>
    public void deductHP(float val) => deductHP(val, false, false);

    /// <summary>
    /// Takes hit points: gnomes and Magnemmar keep at least 1, everyone else drops to 0 below 1, another
    /// peer's player keeps 1. A fighter shows the loss as a floating number.
    /// </summary>
    public void deductHP(float val, bool isCrit, bool isBlock)
    {
        hp = floorHP(hp - val);

        if (this is Player)
        {
            bool show = !Global.isHideClutter
                && (Global.stageID < 100 || isPlrLocal || (exists(objAttacker) && objAttacker!.isPlrLocal));
            if (show) showLoss(val, isCrit, isBlock);
        }

        if (isOtherPlayer && hp < 1) hp = 1;
    }

    void showLoss(float val, bool isCrit, bool isBlock)
    {
        var label = FloatingText.Spawn(Transform.Position, cameraRotation(), Object.Scene);
        if (label != null)
        {
            label.setText(ceilText(val));
            if (isPlrLocal) label.color = LossColorLocal;
        }

        if (isAI && hpBar != null && !hpBar.IsDestroyed && maxHP > 20 && !isBoss
            && Vector3.Distance(Transform.Position, FollowCam.camPos) < HitEffectRange)
        {
            hpBar.hideFrame = Common.frameCount + 120;
            hpBar.Object.SetActive(true);
        }

        if (label == null) return;
        if (isCrit)
        {
            label.color = LossColorCrit;
            label.scaleLabel(2.4f);
            label.playState("crit");
        }
        if (isBlock)
        {
            label.color = LossColorBlock;
            label.scaleLabel(0.7f);
        }
    }

    static string ceilText(float val)
    {
        double c = Math.Ceiling((double)val);
        if (!double.IsFinite(c) || c > int.MaxValue || c < int.MinValue) return "0";
        return NumberText.Of((int)c);
    }

    /// <summary>Heals up to <see cref="maxHP"/> (a local player's is first held to 300) and shows the gain.</summary>
    public void addHP(float val)
    {
        if (isPlrLocal && maxHP > LocalPlayerMaxHP) maxHP = LocalPlayerMaxHP;
        hp += val;
        if (hp > maxHP) hp = maxHP;
        if (Global.isHideClutter) return;
        var label = FloatingText.Spawn(Transform.Position + new Vector3(0, 1.5f, 0), cameraRotation(), Object.Scene);
        if (label == null) return;
        label.setText(NumberText.Of(roundToInt(val)));
        label.color = HealColor;
    }

    /// <summary>A successful grab by <paramref name="objAttack"/>: links the two and sets both states; only the grabber's is sent.</summary>
    public void onGrabbed(GameObj objAttack)
    {
        var o = objAttack;
        if (o == null) return;
        if (exists(o.objGrabbed) || isOtherPlayer || o.isOtherPlayer) return;
        int now = Common.frameCount;
        o.objGrabbed = this;
        objGrabber = o;
        o.invFrame = now + 60;
        invFrame = now + 60;
        if (this is Player && o.isPlrLocal) ComboCounter.addCombo(this);
        bool carry = o.grabAnim != null && o.grabAnim.StartsWith("carry", StringComparison.Ordinal);
        o.setState(carry ? ST_CARRYGUY0 : ST_GRAB);
        setState(ST_GRABBED);
        o.sendAction(o.state);
    }
}
