using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Two scarecrows with one look: the training dummy only stands and takes hits; the scarecrow a player summons
// keeps close to its summoner, fights its foes (the summoner's talent 1 unlocks its skill), falls with its
// summoner and is brought back beside it when it falls behind, sticks in a wall or loses the floor.
[RegistersActions]
public static class ScarecrowStates
{
    public const int DummyHurt = SCARECROWDUMMY + 3;
    public const int ReplanPeriod = 50;
    /// <summary>The summoner's talent that gives the scarecrow its skill.</summary>
    public const int SkillTalent = 1;

    [PlaysClip(Kind = SCARECROWDUMMY)] const string StandClip = "stand";
    [PlaysClip(Kind = SCARECROWDUMMY)] const string HurtClip = "hurt";

    static void Register()
    {
        ActionTable.Register(SCARECROWDUMMY, 5, stDummy);
        ActionTable.Register(DummyHurt, 5, stDummyHurt);
        ActionTable.Register(ALLYSCARECROW, 5, stScarecrow);
    }

    internal static void stDummy(Player p)
    {
        if (!p.entering) return;
        p.restartAnim(StandClip);
        Log.Dev(p.Name + " defaultState");
    }

    // Its clip brings it back to standing when it ends.
    internal static void stDummyHurt(Player p)
    {
        if (!p.entering) return;
        p.restartAnim(HurtClip);
        Log.Dev(p.Name + " hurt");
    }

    internal static void stScarecrow(Player p)
    {
        if (p.stateFrame % FollowerAllies.ResendPeriod == 1 && Global.isHost()) p.sendAction();
        if (p.stateFrame % ReplanPeriod == 1 && replan(p)) return;
        if (FollowerAllies.Walk(p, duke: false)) return;
        if (chooseAttack(p)) return;

        var parent = Player.present(p.objSpawnParent) ? p.objSpawnParent : null;
        if (parent != null)
        {
            var pp = parent.Transform.Position;
            if (FollowerAllies.CatchUpNeeded(p, parent))
            {
                var place = FollowerAllies.PlaceNear(parent, FollowerAllies.SearchBase(pp, pp), 2);
                p.targetPos = place;
                if (Vector3.Distance(place, p.Transform.Position) > FollowerAllies.CatchUpMove) FollowerAllies.PutAt(p, place);
            }
            if (p.groundPos.Y < p.Transform.Position.Y - 3)
            {
                var place = FollowerAllies.PlaceNear(parent, FollowerAllies.SearchBase(pp, parent.lastValidPos), 2);
                p.lastValidPos = place;
                AllyMoves.LeapTo(p, place, AllyMoves.LeapRise);
                p.sendAndEnd();
                return;
            }
        }
        p.Transform.Position = p.groundPos;
    }

    // True when the step has ended (its summoner is down).
    static bool replan(Player p)
    {
        p.isHitFireBall = true;
        AllyMoves.setKinematic(p, false);
        p.attackDelay = 0;
        p.invFrameHurt = 10;
        if (!Player.present(p.objSpawnParent)) p.objSpawnParent = p.getClosestPlayer();
        p.walkSpeed = p.defaultWalkSpeed;
        var pos = p.Transform.Position;
        float r = p.dice(4f);
        var t = p.targetObj;
        if (Player.present(t))
        {
            var tp = t!.Transform.Position;
            float angle = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
            float a = p.dice(4f);
            p.targetPos = new Vector3(tp.X + (r + 3) * MathF.Sin(angle + a - 2), pos.Y, tp.Z + (r + 3) * MathF.Cos(angle + a - 2));
        }
        var parent = p.objSpawnParent;
        if (Player.present(parent))
        {
            if (parent!.hp <= 0)
            {
                p.sendAndEnd(p.dieState);
                return true;
            }
            var pp = parent.Transform.Position;
            float angle = MathF.Atan2(pos.X - pp.X, pos.Z - pp.Z);
            float a = p.dice(4f);
            p.targetPos = new Vector3(pp.X + FollowerAllies.LeaderRing * MathF.Sin(angle + a - 2), pos.Y, pp.Z + FollowerAllies.LeaderRing * MathF.Cos(angle + a - 2));
        }
        ApproachBlocks.ProbeCheck(p, 2, 5, 2, 2, Roll.Whole(4, 2));
        p.prevPos = p.Transform.Position;
        return false;
    }

    // The host's choice; no hold-off is set, so several scarecrows may strike one foe together. True when the step has ended.
    static bool chooseAttack(Player p)
    {
        var t = p.targetObj;
        if (!Player.present(t) || !p.replans || !Global.isHost()) return false;
        if (Common.frameCount <= t!.invFrame || t.state == ST_FALL) return false;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3) || !ApproachBlocks.HoldOffPassed(t)) return false;
        float az = MathF.Abs(lo.Z);
        var parent = p.objSpawnParent as Player;
        if (Player.present(parent) && parent!.hasTalent(SkillTalent) && az < 2 && lo.X < 12 && p.dice(100) <= 29)
        {
            p.sendAndEnd(ST_SKILLX);
            return true;
        }
        if (az < 2.2f && lo.X < 5 && ApproachBlocks.Chance(p, 60))
        {
            p.sendAndEnd(ST_ATTACK);
            return true;
        }
        if (az < 1.5f && lo.X < 2)
        {
            p.attackDelay = 0;
            p.sendAndEnd(ST_ATTACK);
            return true;
        }
        return false;
    }
}
