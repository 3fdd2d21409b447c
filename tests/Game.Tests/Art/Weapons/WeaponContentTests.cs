/*
 * Checks the weapon templates against a table of expected kinds, then plays one weapon, the
 * emperor's spike, through to its strike. The first test spawns a weapon for each entry of
 * WeaponTemplates.Looks, runs its set-up and looks at its state, hit box, spawn list and clip
 * events. The second steps the host and notes the step at which a victim loses health.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.Items;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Items;

namespace Corvath.Game.Tests.Art.Weapons;

public class WeaponContentTests
{
    /// <summary>
    /// The state expected of each template after runSetUp, written out by hand so that a changed
    /// kind is noticed. Names are matched exactly, and several may share a kind, as charDavozezBall
    /// and charDavozezBallBig share 47. A new template needs a line here.
    /// </summary>
    static readonly Dictionary<string, int> Kinds = new(StringComparer.Ordinal)
    {
        ["enemyArrow"] = 1, ["enemyArrowSiege"] = 1, ["allyArrowAlly"] = 1, ["enemyFireBolt"] = 1, ["bossFalcoArrow"] = 1,
        ["charVorirudaBall"] = 12, ["charVorirudaBall1"] = 12, ["petVorirudaBall"] = 13, ["charPenroseBall"] = 8,
        ["enemyFlintBall"] = 4, ["enemyAliceBall"] = 23, ["mountBeezerBall"] = 14, ["mountBeezerBlob"] = 17,
        ["bossBalorBall"] = 19, ["bossFrostBall"] = 26, ["enemyAraknisBall"] = 55, ["bossEagleBall"] = 56,
        ["bossGouBall"] = 57, ["bossMouthBall"] = 50, ["bossEnvoyBall"] = 58, ["bossEmperorBall2"] = 30,
        ["bossEmperorWave"] = 31, ["charDavozezBall"] = 47, ["charDavozezBallBig"] = 47, ["charDavozezBall2"] = 53,
        ["bossSlitherSnake"] = 54, ["charBishopBall"] = 5, ["charBishopBall2"] = 5,
        ["bossMakulonBall"] = 15, ["bossZodovazeSlime"] = 16, ["enemyCrowBall"] = 18, ["bossLordBall"] = 24,
        ["bossEmperorBall"] = 29, ["bossExecutorBall"] = 37, ["enemySpicBall"] = 48,
        ["bossBaneBall"] = 2, ["bossMagnemmarBall"] = 25, ["bossInfernusGhost"] = 38, ["enemyWuBall"] = 59,
        ["wepJuliusSuper"] = 0, ["wepJuliusSuper1"] = 41, ["wepJuliusSuper2"] = 42, ["charDuveSuper"] = 20,
        ["charDuveBuff"] = 21, ["charDuveBuffLong"] = 45, ["wepPenroseSuper1"] = 43, ["magicShield"] = 44,
        ["charScarlettSuper"] = 11, ["charShishimaSuper"] = 3, ["charShishimaFlame"] = 10,
        ["fxLightning"] = 32, ["fxCritPoison"] = 34, ["fxCritDizzy"] = 33, ["fxPoison"] = 35,
        ["fxShadowChain"] = 36, ["fxShadowChainSmall"] = 46,
        ["bossInfernusFlame"] = 6, ["bossInfernusFlame2"] = 7, ["wepkaosFlame"] = 0, ["bossMakulonTurtle"] = 39,
        ["broodPoison"] = 40, ["bossBroodPuddle"] = 0, ["bossBettyHole"] = 49, ["bossRinsHand"] = 51,
        ["bossRinsHandSpawner"] = 52, ["bossObsidianRing"] = 27, ["bossEmperorSpike"] = 28, ["scarecrowBomb"] = 22,
    };

    [Fact]
    public void Every_weapon_template_sets_up_to_its_kind_with_its_volume_spawns_and_clip_events_in_place()
    {
        var host = WeaponKit.Boot();
        // With equal counts, and every look found in the table below, no entry can be left over
        // for a template that is gone.
        Assert.Equal(Kinds.Count, WeaponTemplates.Looks.Length);
        foreach (var look in WeaponTemplates.Looks)
        {
            var w = WeaponKit.Spawn(host, look.name);
            // Called directly, so the state can be read without stepping the host.
            w.runSetUp();
            Assert.True(Kinds.TryGetValue(look.name, out int kind), look.name + " has no expected kind");
            Assert.True(kind == w.state, look.name + " set up as kind " + w.state);
            // Fails both ways: when a radius above zero has no hit box, and when a radius of zero
            // has one.
            Assert.Equal(look.hitRadius > 0, w.Object.Find("hitBox")?.GetComponent<HitBox>() != null);
            // A null list means there is nothing to check; otherwise each entry must name a known
            // template.
            if (w.objSpawn != null)
                foreach (var entry in w.objSpawn) Assert.True(Templates.Has(entry), look.name + " spawns unknown " + entry);
            foreach (var clip in w.getAnimator()!.Clips.All)
                foreach (var ev in clip.Events.ToArray())
                    Assert.True(Weapon.isWeaponEvent(ev.Function) || GameObj.isRecordEvent(ev.Function), look.name + "/" + clip.Name + " calls " + ev.Function);
        }
        foreach (var fx in WeaponTemplates.Effects) Assert.NotNull(Templates.Spawn(fx.name, Global.rootRoom));
    }

    // The emperor's spike comes up anywhere within six of a player: it once struck in the step it appeared. It shows
    // rising for half a second, harmless, before it strikes where it stands.
    [Fact]
    public void The_emperors_spike_rises_harmless_for_half_a_second_and_then_strikes()
    {
        var host = WeaponKit.Boot();
        var v = HitKit.Victim(host, "plr", hp: 100, team: 1);
        // The box is 2 high and centred 1 above the victim's position, so it reaches from the feet
        // up to 2.
        var hurt = host.Scene.CreateObject("hurtBox", v.Object);
        hurt.Transform.LocalPosition = new Vector3(0, 1, 0);
        hurt.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2, 0.6f);
        var spike = WeaponKit.Spawn(host, "bossEmperorSpike", v.Transform.Position);
        // The victim is on team 1, so the spike is put on the other side.
        spike.teamID = spike.attackTeamID = 2;
        spike.damage = spike.baseDamage = 10;
        host.Run(1);
        // Its set-up puts it near the player; the player stands there.
        v.Transform.Position = spike.Transform.Position;
        // Holds the step of the first hit. The single step above is number 1, so the loop counts
        // from 2; if no hit comes by step 60 it stays 0 and fails the range check.
        int struck = 0;
        for (int i = 2; i <= 60 && struck == 0; i++)
        {
            host.Run(1);
            if (v.hp < 100) struck = i;
        }
        // The rise takes 25 steps at 50 a second.
        Assert.InRange(struck, 24, 28);
    }
}
