using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Zodovaze: a boss that stays near where it was placed and sends its shots and minions. At rest it paces, faces
// its target and is wounded through the damage the players deal to its minions; from there it enters its
// other states: the entrance, the death that takes the area's enemies with it, the stream of shots it walks
// toward the nearest foe, the close attack, and the minion sent in from the area's left edge. Every one ends
// the step. The spawns happen on every peer with the boss's own cursor.
[RegistersActions]
public static class ZodovazeStates
{
    public const int Entrance = BOSSZODOVAZE + 1;
    public const int Death = BOSSZODOVAZE + 2;
    public const int Stream = BOSSZODOVAZE + 3;
    public const int Close = BOSSZODOVAZE + 4;
    public const int EdgeSpawn = BOSSZODOVAZE + 5;
    /// <summary>Spawn list entries: the stream's shot and the minion at the edge.</summary>
    public const int ShotEntry = 0, MinionEntry = 3;
    /// <summary>The aim point moves this far toward the target every step.</summary>
    public const float AimStep = 0.3f;
    public const int ShotPeriod = 6, ShotPhase = 4;
    public const int RetargetPeriod = 20;
    public const int CloseSteps = 300;
    /// <summary>The rest state waits this long before it sends another minion.</summary>
    public const int EdgeSpawnWait = 300;
    public const string Title = "BOSS_ZODOVAZE";
    public const string HurtSound = "bossZodovazeHurt";
    /// <summary>The rest state takes its bearings again every this many steps.</summary>
    public const int RestPeriod = 100;
    /// <summary>It paces to a point this far left of where it was placed, plus up to 5.</summary>
    public const float PaceBack = 15f;
    /// <summary>The share of the damage dealt to its minions that wounds it, while it has more than the floor left.</summary>
    public const float MinionShare = 0.4f, MinionWoundFloor = 50f;
    public const int ChoicePeriod = 20;
    /// <summary>From this step of the rest on, a target close by may draw the close attack.</summary>
    public const int CloseFrom = 31;
    /// <summary>The stage-clear screen waits this long after its death.</summary>
    public const int ClearDelay = 200;

    [PlaysClip(Kind = BOSSZODOVAZE)] const string StandClip = "stand";
    [PlaysClip(Kind = BOSSZODOVAZE)] const string HurtClip = "hurt";
    [PlaysClip(Kind = BOSSZODOVAZE)] const string DieClip = "die";
    [PlaysClip(Kind = BOSSZODOVAZE)] const string StreamClip = "skillY";
    [PlaysClip(Kind = BOSSZODOVAZE)] const string CloseClip = "attack";

    static void Register()
    {
        ActionTable.Register(Entrance, 6, static p => p.sendAndEnd(ST_INTRO));
        ActionTable.Register(Death, 6, stDeath);
        ActionTable.Register(Stream, 6, stStream);
        ActionTable.Register(Close, 6, stClose);
        ActionTable.Register(EdgeSpawn, 6, stEdgeSpawn);
        ActionTable.Register(BOSSZODOVAZE, 6, stRest);
    }

    internal static void stRest(Player p)
    {
        int now = Common.frameCount;
        p.pos = p.Transform.Position;
        if (p.every(RestPeriod, 1))
        {
            p.setBoss(TextDB.Translate(Title));
            p.playAnim(StandClip);
            p.canGrab = false;
            UIGame.stageClearDelay = ClearDelay;
            p.targetPos.X = p.spawnPos.X - PaceBack + p.dice(5f);
            if (Global.diffID >= 2 && now > p.phaseFrame)
            {
                p.endWith(EdgeSpawn);
                return;
            }
        }
        if (now > p.endFrame)
        {
            p.sendAndEnd(Stream);
            return;
        }
        pace(p);
        // What the players deal to its minions wounds it, until it is nearly beaten: the rest stays counted.
        if (enemyDamage > 0 && p.hp > MinionWoundFloor)
        {
            p.hp -= MinionShare * enemyDamage;
            enemyDamage = 0;
        }
        if (p.hp <= 0)
        {
            p.hp = 0;
            p.sendAndEnd(p.dieState);
            return;
        }
        if (now == p.hurtFrame)
        {
            p.playAnim(HurtClip);
            Common.PlaySound(Player.digitName(HurtSound, Common.Rnd(3)));
        }
        var t = p.targetObj;
        if (!Player.present(t))
        {
            p.endStep();
            return;
        }
        float tx = t!.groundPos.X;
        if (tx > p.pos.X) BossApproach.Face(p, true);
        else if (tx < p.pos.X) BossApproach.Face(p, false);
        // The peer of the targeted player decides.
        if (p.every(ChoicePeriod, 1) && t.isPlrLocal)
        {
            bool near = p.stateFrame >= CloseFrom && MathF.Abs(tx - p.pos.X) < 8 && MathF.Abs(t.groundPos.Z - p.pos.Z) < 7;
            if (near && p.dice(100) <= 24)
            {
                p.sendAndEnd(Close);
                return;
            }
            if (p.dice(100) <= 14)
            {
                p.sendAndEnd(ST_SKILLX);
                return;
            }
        }
        p.endStep();
    }

    // Paces along x toward its point at its walking speed, straight, with no ground or gravity.
    static void pace(Player p)
    {
        float ws = p.walkSpeed, x = p.pos.X, goal = p.targetPos.X;
        p.vel = Vector3.Zero;
        if (x + ws < goal || x - ws > goal) p.vel.X = x - ws > goal ? -ws : ws;
        p.Transform.Position += p.vel;
    }

    internal static void stDeath(Player p)
    {
        if (p.entering)
        {
            Common.StopMusic();
            nuke();
            p.playAnim(DieClip);
            AllyMoves.setKinematic(p, true);
        }
        p.invFrame = Common.frameCount + 10;
        p.endStep();
    }

    internal static void stStream(Player p)
    {
        int now = Common.frameCount;
        var pos = p.Transform.Position;
        if (p.entering)
        {
            // How long the rest state waits before the next stream.
            p.endFrame = now + 600 + p.dice(600);
            p.playAnim(StreamClip);
            p.targetPos = pos + new Vector3(2 * p.Transform.LocalScale.X, 0, -3);
        }
        p.lockStateFrame = now + 2;
        if (p.stateFrame % RetargetPeriod == 1) p.targetObj = p.getClosestEnemy(p.targetPos);
        var t = p.targetObj;
        if (Player.present(t)) p.targetPos += AimStep * Player.direction(t!.groundPos - p.targetPos);
        float sx = p.targetPos.X > pos.X ? p.scale : -p.scale;
        p.Transform.LocalScale = new Vector3(sx, 1.1f * p.scale, p.scale);
        if (p.stateFrame % ShotPeriod == ShotPhase)
        {
            var shot = p.doSpawn(ShotEntry)?.GetComponent<GameObj>();
            if (shot != null) shot.targetPos = p.targetPos;
        }
        p.endStep();
    }

    internal static void stClose(Player p)
    {
        if (p.entering) p.attackTeamID = 3;
        p.playAnim(CloseClip);
        if (p.stateFrame > CloseSteps) p.setState(p.defaultState);
        p.endStep();
    }

    internal static void stEdgeSpawn(Player p)
    {
        p.phaseFrame = Common.frameCount + EdgeSpawnWait;
        var minion = p.doSpawn(MinionEntry);
        if (minion != null)
        {
            var pos = p.Transform.Position;
            minion.Transform.Position = new Vector3(CameraBound.GetBounds().Min.X, pos.Y, pos.Z - 2 - p.dice(8f));
        }
        p.endToDefault();
    }
}
