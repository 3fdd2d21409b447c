/*
 * Drives a beefeater and a splatter against one target and checks how distance and depth decide
 * what they do. The held skill and the walk run through FighterKit.Step with steps numbered from
 * 1, against a target whose invFrame outlasts them. The splatter's blow instead goes through
 * KindKit.Decide, which is given both placements and the step number, and the test then reads the
 * state it chose.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

// The beefeater's held skill and the splatter's close blow.
public class BeefeaterSplatterTests
{
    [Theory]
    [InlineData(10f, false)] // never in reach: the clip stays frozen through step 300 and it gives up at the next
    [InlineData(4f, true)]   // within 6 in front: the skill goes on at once
    public void The_beefeaters_skill_holds_its_aim_until_the_target_is_within_6_in_front_or_gives_up_at_300(float lx, bool released)
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, GameObj.ENEMYBEEFEATER, new Vector3(0, 0.2f, 0), target);
        AIKit.Clips(p);
        p.Object.GetComponent<Animator>()!.AddClip(new AnimationClip("skillX", new[] { new AnimFrame(null, 0.1f) }, loop: true));
        p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        target.Transform.Position = new Vector3(lx, 0.2f, 0);
        p.setState(GameObj.ENEMYBEEFEATER + 3);
        int step = 1;
        // The counter rises once more after the step that leaves the state, so leaving in step 301
        // ends the loop with 302. The bound of 400 stops a skill that never ends.
        for (; step <= 400 && p.state == GameObj.ENEMYBEEFEATER + 3; step++)
        {
            FighterKit.Step(p, step);
            if (p.stateFrame > 20) Assert.Equal(released ? 1f : 0f, p.getAnimator()!.Speed);
        }
        // The released row pins only the running clip, not when the skill ends.
        if (released) return;
        Assert.Equal(GameObj.ENEMYBEEFEATER, p.state);
        Assert.Equal(302, step); // it left in step 301
    }

    [Theory]
    [InlineData(GameObj.ENEMYBEEFEATER)]
    [InlineData(GameObj.ENEMYSPLATTER)]
    public void Walking_toward_a_target_deep_behind_its_lane_it_plays_its_walk(int kind)
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        target.Transform.Position = new Vector3(8, 0.2f, 4);
        var p = KindKit.Kind(host, kind, new Vector3(0, 0.2f, 0), target);
        for (int step = 1; step <= 20; step++)
        {
            FighterKit.Step(p, step);
            Assert.Equal(kind, p.state);
            Assert.Equal("walk", p.getAnimator()!.CurrentClipName);
        }
    }

    [Fact]
    public void With_no_aggression_a_splatter_still_strikes_at_close_range()
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYSPLATTER, new Vector3(0, 0.2f, 0), target);
        p.aggressionRatio = 0;
        KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(1f, 0.2f, 0.5f), 1000);
        Assert.Equal(GameObj.ST_ATTACK, p.state);
        Assert.Equal(0, p.attackDelay);
        Assert.Equal(1030, target.blockAttackFrame);
        // The hold set at 1000 ran to 1030, so at 1100 it is over and the target stands 3 ahead
        // instead of 1.
        KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(3f, 0.2f, 0.5f), 1100);
        Assert.Equal(GameObj.ENEMYSPLATTER, p.state);
    }
}
