using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Story fighters that come in their own way: one waits on a balcony until few enemies are left, then walks off
// its edge and jumps down into the fight; another hops from respawn point to respawn point, waking the
// checkpoints it passes, until it finds someone to fight. Every peer runs them alike.
[RegistersActions]
public static class BalconyPathStates
{
    public const int BalconyWaitSteps = 400;
    public const int CheckPeriod = 20;
    /// <summary>It jumps once this few enemies or fewer are in play.</summary>
    public const int FewEnemies = 2;
    public const float WalkSpeed = 0.05f;
    public const int CountedStep = 20;
    public const float JumpSpeed = 0.17f;
    public const float JumpGravity = -0.005f;
    /// <summary>Ground this far below the step ahead is the balcony's edge.</summary>
    public const float EdgeDrop = 2f;
    [PlaysClip] const string BalconyClip = "balcony";
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string JumpClip = "jump";
    static readonly Vector3 Up = Vector3.UnitY;

    static void Register()
    {
        ActionTable.Register(AI_INTROBALCONY, 5, stBalcony);
        ActionTable.Register(AI_INTROBALCONYJUMP, 5, stBalconyJump);
        ActionTable.Register(AI_PATHSTORY, 4, stPathStory);
    }

    // AI_INTROBALCONY.
    internal static void stBalcony(Player p)
    {
        p.Transform.Position = p.spawnPos;
        p.setKinematic(true);
        p.playAnim(BalconyClip);
        if (p.stateFrame <= BalconyWaitSteps || p.stateFrame % CheckPeriod != 1 || getEnemyActive() > FewEnemies) return;
        p.introState = AI_INTROBALCONYJUMP;
        p.changeAndSend(AI_INTROBALCONYJUMP);
    }

    /// <summary>Whether a balcony walker standing here is at the edge: the ground one step on (toward -x) lies well below it.</summary>
    public static bool AtEdge(Vector3 pos) => Common.getGroundPos(pos + new Vector3(-1, 5, 0), 15).Y < pos.Y - EdgeDrop;

    // AI_INTROBALCONYJUMP.
    internal static void stBalconyJump(Player p)
    {
        if (p.entering)
        {
            p.Transform.Position = p.spawnPos;
            p.gravY = 0;
            p.vel.X = -WalkSpeed;
            p.playAnim(WalkClip);
        }
        if (p.atFrame(CountedStep)) p.introState = 0;
        p.setKinematic(true);
        p.Transform.Position += p.vel;
        p.vel.Y += p.gravY;
        var pos = p.Transform.Position;
        if (p.gravY == 0 && AtEdge(pos))
        {
            p.restartAnim(JumpClip, 0f);
            p.vel.Y = JumpSpeed;
            p.gravY = JumpGravity;
        }
        if (p.gravY < 0 && p.vel.Y < 0)
        {
            p.groundPos = Common.getGroundPos(pos + Up, 8);
            p.placeShadow(p.groundPos);
            if (pos.Y - p.groundPos.Y < 0.2f) p.setState(p.defaultState);
        }
    }

    // AI_PATHSTORY.
    internal static void stPathStory(Player p)
    {
        if (!Player.present(p.targetObj))
        {
            int r = p.stateFrame % CheckPeriod;
            if (r == 1)
            {
                p.playAnim(WalkClip);
                PutOn(p, RespawnPoint.GetClosest(p.Transform.Position));
            }
            else if (r == 10)
            {
                p.targetObj = p.getClosestEnemy();
                if (p.targetObj == null)
                {
                    var next = RespawnPoint.GetNext(p.Transform.Position);
                    PutOn(p, next);
                    Log.Dev("no target, next" + (next != null ? next.Object.Name : ""));
                }
            }
            else if (r == 15)
            {
                var cp = Checkpoint.GetClosest(p.Transform.Position);
                if (cp != null)
                {
                    cp.setState(ST_ACTIVATE);
                    p.sendAction();
                }
                p.targetObj = p.getClosestEnemy();
                Log.Dev("next target=" + (p.targetObj != null ? p.targetObj.Object.Name : ""));
            }
        }
        if (Player.present(p.targetObj)) p.endToDefault();
    }

    static void PutOn(Player p, RespawnPoint? rp)
    {
        if (rp == null) return;
        p.Transform.Position = rp.Transform.Position;
        p.groundPos = rp.Transform.Position;
    }
}
