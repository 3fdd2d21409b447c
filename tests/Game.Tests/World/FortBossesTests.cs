/*
 * Drives the siege portrait bar and checks the portraits it shows and the stage-clear call it
 * sends to the other peer. Bar spawns the template and hands back the static instance, Boss
 * registers enemies with it, and Portrait finds their entries by object id in the static portraits
 * node. The order matters: the world first, then the bar, then bosses and partners. Where a test
 * calls UpdateDisplay by hand, it does so after changing hit points or positions, since that call
 * turns those values into marks, places and the end of the siege.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;
using Corvath.Online;
using Corvath.Play;
using Corvath.Transport;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// The siege portrait bar: portraits on the screen's edge for the bosses and partners out of view, the row of
// dead marks, and the ninth mark that ends the siege on the host.
public class FortBossesTests
{
    static FortBosses Bar(HeadlessHost host)
    {
        // The spawned object is not used directly: the bar has to register itself in the static
        // instance before Spawn returns.
        Templates.Spawn(FortBosses.TemplateName, Global.rootRoom);
        var bar = FortBosses.instance!;
        Assert.NotNull(bar);
        return bar;
    }

    static GameObj Boss(HeadlessHost host, int i)
    {
        var b = ActorKit.Make(host, "bossLord", new Vector3(i, 0, 0));
        b.teamID = 2;
        b.hp = 100;
        // The id goes in before AddBoss because the portrait carries it as its name: boss 3 is
        // later found as "boss3".
        b.addObject("boss" + i);
        FortBosses.AddBoss(b);
        return b;
    }

    static SceneObject Portrait(string id) => FortBosses.portraits!.Find(id)!;

    [Fact]
    public void Eight_dead_marks_do_nothing_the_ninth_on_the_host_opens_the_stage_clear_and_sends_it()
    {
        var hub = new HubRoom(2);
        ActorKit.Stage(hub.Host, 101);
        var bar = Bar(hub.Host);
        var bosses = Enumerable.Range(0, 9).Select(i => Boss(hub.Host, i)).ToList();
        // Adding the same boss twice must leave nine portraits, not ten, and log the refusal; a
        // double entry would count one death twice.
        FortBosses.AddBoss(bosses[0]);
        Assert.Equal(9, FortBosses.portraits!.Children.Count);
        Assert.True(Log.Contains("AddBoss boss0 ignored"));
        // They die out of the order they came in: the marks line up in the order of coming.
        foreach (int i in new[] { 3, 0, 7, 1, 2, 8, 5, 4 }) bosses[i].hp = 0;
        bar.UpdateDisplay();
        Assert.False(uiStageClear.isOpen);
        Assert.True(Portrait("boss0").Find(FortBosses.DeadName)!.ActiveSelf);
        // A mark's slot is its place among the dead only, 50 apart. With boss 6 still alive, boss
        // 2 has bosses 0 and 1 before it and sits at 50 * 2, while boss 7 has 0 to 5 before it and
        // sits at 50 * 6.
        var origin = FortBossesTemplate.MarkOrigin;
        Assert.Equal(origin + new Vector2(50 * 2, 0), Portrait("boss2").GetComponent<UIRect>()!.Position);
        Assert.Equal(origin + new Vector2(50 * 6, 0), Portrait("boss7").GetComponent<UIRect>()!.Position);

        bosses[6].hp = 0;
        bar.UpdateDisplay();
        Assert.True(uiStageClear.isOpen);
        Assert.Same(Global.objOverlay, uiStageClear.instance!.Object);
        Assert.Single(hub.SentTo(2), a => a.Call == Call.receiveStageClear);
        // Opened once: later passes send nothing more.
        bar.UpdateDisplay();
        // This check relies on SentTo handing over only what was sent since the last call;
        // otherwise it would find the first message again.
        Assert.DoesNotContain(hub.SentTo(2), a => a.Call == Call.receiveStageClear);
    }

    [Fact]
    public void Each_of_the_nine_champions_shows_its_own_standing_picture()
    {
        var host = TestWorld.Boot();
        var holder = SiegeTests.BuiltSiege(host);
        foreach (var wave in holder.Object.Children) wave.SetActive(true);
        host.Run(2);
        // A portrait with a dead mark under it belongs to a boss, so this filter leaves partners'
        // portraits out of the count.
        var champions = FortBosses.portraits!.Children.Where(c => c.Find(FortBosses.DeadName) != null).ToList();
        Assert.Equal(FortBosses.BossesToWin, champions.Count);
        foreach (var c in champions)
        {
            // The portrait's name is an object id, so it leads through objectMap to the fighter,
            // whose own name picks the expected picture.
            var who = GameObj.objectMap[c.Name].Name;
            var own = CharacterArt.Stand(who);
            Assert.NotNull(own);
            // Compared by reference, so a look-alike copy or a shared fallback picture would not
            // pass.
            Assert.True(ReferenceEquals(own, c.GetComponent<UIImage>()!.Sprite), who + " shows another picture");
        }
        Assert.False(Log.Contains("no fighter look named"));
    }

    [Fact]
    public void A_guest_with_nine_marks_waits_for_the_host()
    {
        var hub = new HubRoom(2);
        ActorKit.Stage(hub.Host, 101);
        // Takes the host role away from this peer after the stage is set up; the nine deaths below
        // would otherwise end the siege as in the first test.
        RoomMenu.isMasterClient = false;
        var bar = Bar(hub.Host);
        for (int i = 0; i < 9; i++) Boss(hub.Host, i).hp = 0;
        bar.UpdateDisplay();
        hub.Host.Run(1);
        Assert.False(uiStageClear.isOpen);
        Assert.DoesNotContain(hub.SentTo(2), a => a.Call == Call.receiveStageClear);
    }

    [Fact]
    public void A_portrait_hides_in_view_sits_on_the_edge_out_of_view_and_a_partner_who_left_takes_his_away()
    {
        var host = TestWorld.Boot();
        ActorKit.Stage(host, 101);
        var camObj = host.Scene.CreateObject("cam");
        camObj.AddComponent<Engine.Camera>();
        camObj.AddComponent<FollowCam>();
        camObj.Transform.Position = new Vector3(0, 2, -20);
        var bar = Bar(host);
        var boss = Boss(host, 0);
        var partner = ActorKit.Make(host, "charDuve", new Vector3(0, 0, 0));
        partner.teamID = 1;
        partner.addObject("p2p_0");
        FortBosses.AddPlayer(partner);
        // The repeated add must be ignored: the count below is two, one for the boss and one for
        // the partner.
        FortBosses.AddPlayer(partner);
        Assert.Equal(2, FortBosses.portraits!.Children.Count);

        bar.UpdateDisplay();
        Assert.False(Portrait("boss0").ActiveSelf);
        // Far off to the right, so the portrait is shown and held at the bar's right limit, max.X,
        // instead of following the boss to 400.
        boss.Transform.Position = new Vector3(400, 0, 0);
        bar.UpdateDisplay();
        var p = Portrait("boss0");
        Assert.True(p.ActiveSelf);
        Assert.Equal(bar.max.X, p.GetComponent<UIRect>()!.Position.X);
        Assert.Equal(1.3f, p.Transform.LocalScale.X);

        partner.Object.Destroy();
        // The partner has to be really gone before the bar looks again. The bar then only marks
        // the portrait for destruction, so Find still returns it and the check reads
        // IsDestroyPending instead of expecting null.
        host.Run(1);
        bar.UpdateDisplay();
        Assert.True(FortBosses.portraits!.Find("p2p_0")!.IsDestroyPending);
        Assert.NotNull(FortBosses.portraits!.Find("boss0"));
    }
}
