/*
 * Checks the marker that floats over a player's fighter: its slot, label and colour, how it holds
 * back the fighter's bar, and when it goes. Setting up a fighter with isSpawned on puts the marker
 * in the scene, and MarkerOf finds it again through targetObj; only the last test calls
 * TXTJoin.Attach itself. Time is the step counter Common.frameCount, moved on by host.Run, and
 * compared with the marker's endFrame. Each test boots its host before it sets up a fighter.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class TXTJoinTests
{
    /// <summary>
    /// Fails when the fighter has no marker and also when it has two, so a caller proves at the
    /// same time that set-up attached exactly one.
    /// </summary>
    static TXTJoin MarkerOf(HeadlessHost host, GameObj f)
    {
        var all = new List<TXTJoin>();
        host.Scene.FindAll(all);
        return Assert.Single(all, m => ReferenceEquals(m.targetObj, f));
    }

    /// <summary>
    /// The slot counts from 0 and the label from 1, so p7p_2 gives slot 2 and P3. An id with no
    /// underscore falls back to slot 0 and P1.
    /// </summary>
    [Theory]
    [InlineData("p7p_2", 2, "P3")]
    [InlineData("p7p_0", 0, "P1")]
    [InlineData("p7p", 0, "P1")]
    public void A_local_player_shows_the_slot_after_the_underscore_in_its_colour(string id, int plrID, string label)
    {
        var host = FighterWorld.Boot();
        var p = FighterWorld.SetUp("charJulius", new Vector3(0, 0, 0), before: f => { f.objectID = id; f.isSpawned = true; });
        var m = MarkerOf(host, p);
        Assert.Equal(plrID, m.plrID);
        var texts = m.Object.GetComponentsInChildren<WorldText>();
        Assert.All(texts, t => Assert.Equal(label, t.Text));
        Assert.Equal(Global.playerColor(plrID), m.Object.Find("txt0")!.GetComponent<WorldText>()!.Color);
        Assert.Equal(Global.playerColor(plrID), m.Object.Find("arrow")!.GetComponent<SpriteRenderer>()!.Color);
        Assert.Same(Global.rootRoom, m.Object.Parent);
    }

    /// <summary>
    /// Both ids end in _0, so the remote fighter's number cannot be read from its id: with one
    /// local player in slot 0, the first remote one gets 1.
    /// </summary>
    [Fact]
    public void Another_peers_player_shows_its_display_number_after_the_local_slots()
    {
        var host = FighterWorld.Boot();
        var local = FighterWorld.SetUp("charJulius", new Vector3(-2, 0, 0), before: f => { f.objectID = "p1p_0"; f.isSpawned = true; });
        Player.plrLocal[0] = local;
        var remote = FighterWorld.SetUp("charDuve", new Vector3(2, 0, 0), before: f =>
        {
            f.objectID = "p2p_0";
            f.isSpawned = true;
            f.isOtherPlayer = true;
            Player.plrListMulti.Add(f);
        });
        Assert.Equal(1, MarkerOf(host, remote).plrID);
    }

    [Fact]
    public void The_marker_keeps_the_bar_hidden_for_500_steps_then_shows_it_and_goes()
    {
        var host = FighterWorld.Boot();
        var p = FighterWorld.SetUp("charJulius", new Vector3(0, 0, 0), before: f => { f.objectID = "p1p_1"; f.isSpawned = true; });
        var m = MarkerOf(host, p);
        int end = m.endFrame;
        Assert.Equal(Common.frameCount + TXTJoin.ShowSteps, end);
        // Switched on by hand, so that the next step has a visible bar to hide.
        p.hpBar!.Object.SetActive(true);
        host.Run(1);
        Assert.False(p.hpBar.Object.ActiveSelf);
        // Over the hurt box, half a unit up.
        var top = p.Object.Find("hurtBox")!.GetComponent<Collider>()!.Bounds.Max.Y;
        Assert.Equal(top + 0.5f, m.Transform.Position.Y, 3);
        // Lands exactly on endFrame, where the marker still stands and the bar is still hidden;
        // both change one step later.
        host.Run(end - Common.frameCount);
        Assert.False(m.Object.IsDestroyPending);
        Assert.False(p.hpBar.Object.ActiveSelf);
        host.Run(1);
        Assert.True(m.IsDestroyed);
        Assert.True(p.hpBar.Object.ActiveSelf);
    }

    [Fact]
    public void A_marker_whose_fighter_is_gone_goes_at_its_next_step_and_shows_no_bar()
    {
        var host = FighterWorld.Boot();
        var p = FighterWorld.SetUp("charJulius", new Vector3(0, 0, 0), before: f => { f.objectID = "p1p_0"; f.isSpawned = true; });
        var m = MarkerOf(host, p);
        // Taken while the fighter still exists, to be looked at after the fighter is destroyed.
        var bar = p.hpBar!;
        host.Run(100);
        p.Object.Destroy();
        host.Run(1);
        host.Run(1);
        Assert.True(m.IsDestroyed);
        Assert.False(bar.Object.ActiveSelf);
    }

    [Fact]
    public void Shown_again_after_being_hidden_it_counts_a_full_500_steps_from_then()
    {
        var host = FighterWorld.Boot();
        var p = FighterWorld.SetUp("charJulius", new Vector3(0, 0, 0), before: f => { f.objectID = "p1p_0"; f.isSpawned = true; });
        var m = MarkerOf(host, p);
        // 300 steps shown and 400 hidden make 700, past the first end at 500. No step runs between
        // showing the marker and the check, so activation itself must set the new end.
        host.Run(300);
        m.Object.SetActive(false);
        host.Run(400);
        m.Object.SetActive(true);
        Assert.Equal(Common.frameCount + TXTJoin.ShowSteps, m.endFrame);
    }

    [Fact]
    public void While_the_opening_hides_its_fighter_the_marker_hides_too_and_comes_back_with_it_for_a_full_500_steps()
    {
        var host = FighterWorld.Boot(stage: 1);
        var opening = host.Scene.CreateObject("stage1Intro");
        opening.SetActive(false);
        Stage1Intro.instance = opening.AddComponent<Stage1Intro>();
        var p = FighterWorld.SetUp("charDuve", new Vector3(0, 0, 0), before: f => { f.objectID = "p2p_0"; f.isSpawned = true; });
        var m = MarkerOf(host, p);
        p.Object.SetActive(false);
        host.Run(1);
        Assert.NotNull(m.GetComponent<IntroHide>());
        Assert.False(m.Object.ActiveSelf, "the marker floats over a hidden fighter");
        // Longer than ShowSteps, so a marker whose time ran on while hidden would be gone by now.
        host.Run(600);
        Assert.False(m.IsDestroyed);
        p.Object.SetActive(true);
        IntroHide.ShowAll(Global.rootRoom);
        Assert.True(m.Object.ActiveSelf);
        Assert.Equal(Common.frameCount + TXTJoin.ShowSteps, m.endFrame);
    }

    [Fact]
    public void The_call_for_a_player_who_joins_during_play_puts_a_marker_over_it_at_once()
    {
        var host = FighterWorld.Boot();
        var p = FighterWorld.SetUp("allyGuard", new Vector3(3, 0, 0), before: f => f.objectID = "p1p_3");
        // The fighter was set up without isSpawned, so this call makes the marker. The checks
        // follow without a step, which proves that number, label and position are set inside the
        // call.
        var m = TXTJoin.Attach(p)!;
        Assert.Equal(3, m.plrID);
        Assert.Equal("P4", m.Object.Find("txt0")!.GetComponent<WorldText>()!.Text);
        Assert.Equal(p.Transform.Position.X, m.Transform.Position.X, 3);
    }
}
