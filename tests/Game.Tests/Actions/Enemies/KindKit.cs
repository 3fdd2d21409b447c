using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>A flat floor, a standing player at the origin and one AI fighter of a kind, stepped by hand.</summary>
public static class KindKit
{
    public static (HeadlessHost host, Player target) Ground()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host, 120);
        Outbox.Listen();
        return (host, AIKit.Foe(host, new Vector3(0, 0.2f, 0)));
    }

    /// <summary>A fighter of the kind at <paramref name="at"/>, on the floor, after the target.</summary>
    public static Player Kind(HeadlessHost host, int kind, Vector3 at, Player target, float speed = 0.08f)
    {
        var p = AIKit.Enemy(host, at, kind);
        p.walkSpeed = p.defaultWalkSpeed = speed;
        p.targetObj = target;
        p.groundPos = at;
        p.spawnPos = at;
        p.setState(kind);
        return p;
    }

    /// <summary>
    /// A decision step that is no re-plan (state step 11, the decision period 10), the fighter at
    /// <paramref name="at"/> facing right and standing at its walk point, the target placed and facing it.
    /// </summary>
    public static void Decide(Player p, Player target, Vector3 at, Vector3 targetAt, int now, int cursor = 0)
    {
        p.state = p.defaultState;
        p.stateFrame = 10;
        p.Transform.Position = at;
        p.groundPos = at;
        p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        p.targetPos = at;
        target.Transform.Position = targetAt;
        target.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        target.blockAttackFrame = 0;
        p.rndID = cursor;
        FighterKit.Step(p, now);
    }
}
