using Corvath.Actors;
using Corvath.Art;
using Corvath.Items;
using Corvath.Game.Tests.Items;

namespace Corvath.Game.Tests.Art.Weapons;

public class WeaponContentTests
{
    static readonly Dictionary<string, int> Kinds = new(StringComparer.Ordinal)
    {
        ["enemyArrow"] = 1, ["enemyArrowSiege"] = 1, ["allyArrowAlly"] = 1, ["enemyFireBolt"] = 1,
        ["charVorirudaBall"] = 12, ["charVorirudaBall1"] = 12, ["petVorirudaBall"] = 13, ["charPenroseBall"] = 8,
        ["enemyFlintBall"] = 4, ["enemyAliceBall"] = 23, ["mountBeezerBall"] = 14, ["mountBeezerBlob"] = 17,
        ["bossBalorBall"] = 19, ["bossFrostBall"] = 26, ["enemyAraknisBall"] = 55, ["bossEagleBall"] = 56,
        ["bossGouBall"] = 57, ["bossMouthBall"] = 50, ["bossEnvoyBall"] = 58, ["bossEmperorBall2"] = 30,
        ["bossEmperorWave"] = 31, ["charDavozezBall"] = 47, ["charDavozezBallBig"] = 47, ["charDavozezBall2"] = 53,
        ["bossSlitherSnake"] = 54,
    };

    [Fact]
    public void Every_weapon_template_sets_up_to_its_kind_with_its_volume_spawns_and_clip_events_in_place()
    {
        var host = WeaponKit.Boot();
        Assert.Equal(Kinds.Count, WeaponTemplates.Looks.Length);
        foreach (var look in WeaponTemplates.Looks)
        {
            var w = WeaponKit.Spawn(host, look.name);
            w.runSetUp();
            Assert.True(Kinds.TryGetValue(look.name, out int kind), look.name + " has no expected kind");
            Assert.True(kind == w.state, look.name + " set up as kind " + w.state);
            Assert.NotNull(w.Object.Find("hitBox")?.GetComponent<HitBox>());
            if (w.objSpawn != null)
                foreach (var entry in w.objSpawn) Assert.True(Templates.Has(entry), look.name + " spawns unknown " + entry);
            foreach (var clip in w.getAnimator()!.Clips.All)
                foreach (var ev in clip.Events.ToArray())
                    Assert.True(Weapon.isWeaponEvent(ev.Function) || GameObj.isRecordEvent(ev.Function), look.name + "/" + clip.Name + " calls " + ev.Function);
        }
        foreach (var fx in WeaponTemplates.Effects) Assert.NotNull(Templates.Spawn(fx.name, Global.rootRoom));
    }
}
