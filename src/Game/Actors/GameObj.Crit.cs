namespace Corvath.Actors;

// Combat effects beyond the single hit: the critical-hit effect of each element, the ground beat of heavy
// objects landing on lying actors, and the heal of a whole team.
public partial class GameObj
{
    static readonly Vector3 ChainFacingRight = new(0, -90, 0);
    static readonly Vector3 ChainFacingLeft = new(0, 90, 0);

    /// <summary>
    /// Creates the critical-hit effect of an element at the hit point. Runs where the critical hit was scored
    /// and on every other peer when its message arrives, so all peers show the same effect.
    /// </summary>
    public static void spawnCrit(string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID)
    {
        element ??= "";
        var a = getObject(attackID);
        if (a != null && (a.IsDestroyed || a.Object.IsDestroyed)) a = null;
        var rot = Transform.FromEuler(euler);
        var e = Templates.Spawn("fxCrit" + element, hitPos, rot);

        float v;
        switch (element)
        {
            case "Fire":
                v = dmg * 3;
                break;
            case "Lightning":
                v = dmg * 2;
                var bolt = Templates.Spawn("fxLightning", hitPos, rot)?.GetComponent<GameObj>();
                if (bolt != null) bolt.objAttacker = a;
                a?.addHP(10);
                break;
            case "ShadowSmall":
                v = dmg;
                var small = spawnChain("fxShadowChainSmall", hitPos, rot, scaleX);
                if (small != null)
                {
                    if (a != null)
                    {
                        armChain(small, a);
                        small.damage = a.baseDamage;
                    }
                    else
                    {
                        // Nobody to credit: a neutral hazard.
                        small.attackTeamID = 3;
                        small.teamID = 3;
                        small.damage = 10;
                    }
                }
                break;
            case "Shadow":
                v = dmg * 2;
                var chain = spawnChain("fxShadowChain", hitPos, rot, scaleX);
                if (chain != null && a != null)
                {
                    armChain(chain, a);
                    chain.damage = a.baseDamage * 2;
                }
                break;
            default:
                v = dmg * 2;
                break;
        }

        var fx = e?.GetComponent<GameObj>();
        if (fx == null) return;
        if (a != null)
        {
            fx.objAttacker = a;
            fx.teamID = a.teamID;
        }
        fx.baseDamage = v;
        fx.damage = v;
    }

    static GameObj? spawnChain(string template, Vector3 at, Quaternion rot, float scaleX)
    {
        var o = Templates.Spawn(template, at, rot);
        if (o == null) return null;
        o.Transform.EulerAngles = scaleX > 0 ? ChainFacingRight : ChainFacingLeft;
        return o.GetComponent<GameObj>();
    }

    static void armChain(GameObj chain, GameObj a)
    {
        chain.objAttacker = a;
        chain.attackTeamID = a.teamID;
        chain.belongOtherPlayer = a.isOtherPlayer;
        chain.teamID = a.teamID;
    }

    /// <summary>
    /// The area hit of a heavy object landing or rolling: every falling or lying actor of another team inside
    /// this object's "hitBox" box is struck, and those lying on the ground stay down longer.
    /// </summary>
    public void doGroundBeat(float val)
    {
        var box = Object.Find("hitBox")?.GetComponent<BoxCollider>();
        if (box == null)
        {
            Log.Once("groundbeat:" + Name, "doGroundBeat: " + Name + " has no \"hitBox\" box");
            return;
        }
        var bounds = box.Bounds;
        int now = Common.frameCount;
        var up = Vector3.UnitY;

        // By index: what the beat sets off may register or remove actors while it runs.
        for (int i = 0; i < objectMap.Count; i++)
        {
            var x = objectMap.GetAt(i).Value;
            if (!exists(x) || x.teamID == attackTeamID || now >= x.fallFrame) continue;
            var p = x.Transform.Position;
            if (!bounds.Contains(p + up) && !bounds.Contains(p - up)) continue;

            if (x.isGrounded && x.stateFrame > 20 && (x.state == ST_FALL || x.state == ST_VICTIMFLY))
                keepDown(x, val, now);

            if (hitSoundFrame < now)
            {
                Common.PlaySound(Player.digitName("hitpunch", Common.Rnd(3)));
                hitSoundFrame = now + 3;
            }
            doSpawn("fxHit0", p, x.Transform.Rotation);
            if (hurtSoundFrame < now && Vector3.Distance(Transform.Position, FollowCam.camPos) < HitEffectRange)
            {
                hurtSoundFrame = now + 100;
                Common.PlaySound(Player.digitName(Player.joinName(x.soundName, "Hurt"), Common.Rnd(3)));
            }

            // Another peer's beat only shows here; its peer deals the damage.
            if (isOtherPlayer) continue;
            float dealt = baseDamage * val;
            if (isPlrLocal) addDamageXP(dealt);
            x.deductHP(dealt);
            if (x.isPlrLocal && isAI && x.hp < 1) x.hp = 1;
            if (x.hp <= 0)
            {
                x.setState(x.dieState);
                x.sendAction(x.state);
            }
        }
    }

    void keepDown(GameObj x, float val, int now)
    {
        x.fallPoint = x.maxFallPoint;
        x.endFrame = x.stateFrame + 50;
        x.invFrame = now + 50;
        if (x.defaultState == ENEMYGNOME)
        {
            var root = Global.RootRoom()?.Object;
            var at = x.Transform.Position + new Vector3(0, 2, 0);
            if (val + 20 > Common.Rnd(60))
            {
                Templates.Spawn("pickupFoodFly", at, Quaternion.Identity, root, Object.Scene);
                phaseFrame -= 30;
            }
            else Templates.Spawn("pickupCoin1", at, Quaternion.Identity, root, Object.Scene);
        }
        if (x is Player) x.landFrame = now;
        if (x.endFrame > 200) x.endFrame = 200;
        x.hurtFrame = now + 1;
        if (isPlrLocal && x is Player) ComboCounter.addCombo(x);
    }

    /// <summary>Heals every live actor of the caster's team, the caster too; mounts only while below 20 hit points.</summary>
    public void healRadius(float val)
    {
        float amount = (magicRatio + 1) * val;
        for (int i = 0; i < objectMap.Count; i++)
        {
            var x = objectMap.GetAt(i).Value;
            if (!exists(x) || !x.IsLive || x.hp <= 0 || x.teamID != teamID) continue;
            if ((x is Mount || x.GetComponent<Mount>() != null) && x.hp >= 20) continue;
            x.addHP(amount);
        }
    }
}
