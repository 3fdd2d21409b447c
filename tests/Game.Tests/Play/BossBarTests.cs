/*
 * Registers a boss on a running stage and follows the boss bar from hidden to shown.
 */
using Corvath.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

// The boss bar comes with a registered boss, once its music has started, under the boss's name.
public class BossBarTests
{
    [Fact]
    public void The_bar_stays_hidden_until_a_boss_registers_and_its_music_starts_then_carries_its_name_and_hit_points()
    {
        var (host, hud) = PlayKit.Stage(player: true);
        var bar = hud.Object.Find("iPhoneXScaling/bossbar")!;
        host.Run(100);
        Assert.False(HudKit.Shown(bar));

        var o = host.Scene.CreateObject("bossExecutor", Global.rootRoom);
        var boss = o.AddComponent<GameObj>();
        boss.hp = 70;
        boss.maxHP = 280;
        boss.setBoss("The Executor");
        int music = Common.bossMusicFrame;
        // Registering sets the music's start a fixed delay ahead, and the bar waits for that
        // frame.
        Assert.Equal(Common.frameCount + GameObj.BossMusicDelay, music);
        for (int i = 0; i < 400 && Common.frameCount < music; i++) host.Run(1);
        // Still hidden on the music's own frame; the bar appears one step later.
        Assert.False(HudKit.Shown(bar));
        host.Run(1);
        Assert.True(HudKit.Shown(bar));
        Assert.Equal("The Executor", bar.Find("txtname")!.GetComponent<UIText>()!.Text);
        // 70 of 280 hit points fill a quarter of the bar.
        Assert.Equal(0.25f, bar.Find("bar")!.GetComponent<UIImage>()!.FillAmount, 3);
    }
}
