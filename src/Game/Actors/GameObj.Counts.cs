namespace Corvath.Actors;

// Enemy counts, boss registration and bars, the siege fighters' entry spot, and the four ways the
// field is cleared at once.
public partial class GameObj
{
    /// <summary>Steps between two counts of <see cref="getEnemyCount"/> on the siege stages.</summary>
    public const int SiegeCountSteps = 10;
    /// <summary>Steps from the first boss's registration to the start of the boss music.</summary>
    public const int BossMusicDelay = 300;
    /// <summary>Tries of <see cref="getBossSpawnPos"/> before it takes its last point.</summary>
    public const int BossSpawnTries = 50;
    /// <summary>Without a camera area, <see cref="nukeWeak"/> kills only this close to the camera's look-at point.</summary>
    public const float NukeWeakRange = 20f;

    static readonly List<AIFarStory> farStoryScratch = new();
    static readonly List<Player> fighterScratch = new();

    // Walks that change states run over a copy of the registry, so a death that changes the
    // registry or the lists in between neither skips an actor nor visits one twice. One buffer per
    // nesting depth, reused from call to call.
    static GameObj?[][] walkBuffers = new GameObj?[4][];
    static int walkDepth;

    static void ResetCounts()
    {
        farStoryScratch.Clear();
        fighterScratch.Clear();
        Array.Clear(walkBuffers);
        walkDepth = 0;
    }

    /// <summary>Copies the registry's actors, in registry order, into a buffer of this depth; call <see cref="endWalk"/> after.</summary>
    static GameObj?[] beginWalk(out int count)
    {
        if (walkDepth >= walkBuffers.Length) Array.Resize(ref walkBuffers, walkBuffers.Length * 2);
        var map = objectMap;
        count = map.Count;
        var buf = walkBuffers[walkDepth];
        if (buf == null || buf.Length < count)
        {
            buf = new GameObj?[Math.Max(count, 64)];
            walkBuffers[walkDepth] = buf;
        }
        for (int i = 0; i < count; i++) buf[i] = map.GetAt(i).Value;
        walkDepth++;
        return buf;
    }

    static void endWalk(GameObj?[] buf, int count)
    {
        // Let go of the actors so destroyed ones are not kept alive by the buffer.
        Array.Clear(buf, 0, count);
        walkDepth--;
    }

    /// <summary>Whether the actor's own object sits under a switched-on parent; an actor at the top counts as such.</summary>
    static bool parentActive(GameObj o)
    {
        var parent = o.Object.Parent;
        return parent == null || parent.ActiveSelf;
    }

    /// <summary>Enemies still fighting in the current camera area; on the siege stages counted once per 10 steps.</summary>
    public static int getEnemyCount()
    {
        int now = Common.frameCount;
        if (Global.stageID > 100 && now < enemyCountFrame) return enemyCountAll;
        enemyCountFrame = now + SiegeCountSteps;
        int n = 0;
        bool hasArea = CameraBound.current != null;
        var list = enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!exists(e) || e.hp <= 0 || !e.Enabled) continue;
            if (hasArea)
            {
                if (!CameraBound.inBound(e.Transform.Position + Vector3.UnitY) && !CameraBound.inBound(e.groundPos)) continue;
            }
            else if (!parentActive(e)) continue;
            n++;
        }
        enemyCountAll = n;
        return n;
    }

    /// <summary>Enemies in play now, without intros and shaggies inside an area; destroyed entries leave the list.</summary>
    public static int getEnemyActive()
    {
        var list = enemyList;
        bool areaRules = CameraBound.current != null && Global.stageID != 50;
        int n = 0;
        int i = 0;
        while (i < list.Count)
        {
            var e = list[i];
            if (!exists(e))
            {
                // The next entry moves into this place and is looked at next.
                list.RemoveAt(i);
                continue;
            }
            i++;
            if (e.hp <= 0 || !e.Enabled) continue;
            if (areaRules)
            {
                if (e.teamID != 2 || e.defaultState == ENEMYSHAGGY || e.state == e.introState) continue;
                if (!CameraBound.inBound(e.Transform.Position + Vector3.UnitY) && !CameraBound.inBound(e.groundPos + Vector3.UnitY)) continue;
            }
            else if (!parentActive(e)) continue;
            n++;
        }
        return n;
    }

    /// <summary>Registered live actors of a team and kind.</summary>
    public int getObjCount(int team, int kind)
    {
        var map = objectMap;
        int n = 0;
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (exists(o) && o.hp > 0 && o.teamID == team && o.defaultState == kind) n++;
        }
        return n;
    }

    /// <summary>Registers this actor as a boss; the first boss of a stage cues the boss music and closes the room.</summary>
    public void setBoss(string name)
    {
        if (Global.stageID > 100 || bossList.Contains(this) || hp <= 0) return;
        if (bossList.Count == 0)
        {
            enemyDamage = 0;
            Common.targetMusicVolume = 0f;
            Common.bossMusicFrame = Common.frameCount + BossMusicDelay;
        }
        bossList.Add(this);
        isBoss = true;
        if (Global.isMulti) RoomMenu.IsTransition(true);
        if (!string.IsNullOrEmpty(name)) bossName = name;
    }

    /// <summary>Registers this actor as a mid-boss: a bar of its own, no music, no room change.</summary>
    public void setMidBoss(string name)
    {
        if (midBossList.Contains(this)) return;
        midBossList.Add(this);
        if (!string.IsNullOrEmpty(name)) midBossName = name;
    }

    /// <summary>Hit points left to the living bosses.</summary>
    public static float getBossHP() => sumHP(bossList);

    /// <summary>Full hit points of every boss still in the scene, dead ones included.</summary>
    public static float getBossMaxHP()
    {
        float sum = 0;
        var list = bossList;
        for (int i = 0; i < list.Count; i++)
            if (exists(list[i])) sum += list[i].maxHP;
        return sum;
    }

    /// <summary>Hit points left to the living mid-bosses.</summary>
    public static float getMidBossHP() => sumHP(midBossList);

    static float sumHP(List<GameObj> list)
    {
        float sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (exists(o) && o.hp > 0) sum += o.hp;
        }
        return sum;
    }

    /// <summary>Shows the bosses' name and their hit points left on the HUD's boss bar.</summary>
    public static void updateBossBar()
    {
        if (!UIGame.hasHUD()) return;
        UIGame.setBossBar(bossName, barRatio(getBossHP(), getBossMaxHP()));
    }

    /// <summary>Shows the mid-bosses' name and their hit points left on the HUD's boss bar.</summary>
    public static void updateMidBossBar()
    {
        if (!UIGame.hasHUD()) return;
        float max = 0, left = 0;
        var list = midBossList;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!exists(o)) continue;
            max += o.maxHP;
            if (o.hp > 0) left += o.hp;
        }
        UIGame.setBossBar(midBossName, barRatio(left, max));
    }

    // With nothing to measure against the bar shows empty.
    static float barRatio(float left, float max)
    {
        if (!(max > 0)) return 0f;
        float r = left / max;
        return float.IsFinite(r) ? Math.Clamp(r, 0f, 1f) : 0f;
    }

    /// <summary>A free spot near the first local player, found with this actor's own draws; the stage spawn point without players.</summary>
    public Vector3 getBossSpawnPos()
    {
        var p = Player.getFirstPlrLocal();
        if (p == null) return Global.GetSpawnPos();
        var from = p.Transform.Position + Vector3.UnitY;
        float x = p.groundPos.X, y = p.groundPos.Y, z = p.groundPos.Z;
        for (int i = 0; i < BossSpawnTries; i++)
        {
            float a = Common.Rnd(6.3f, this);
            x += 7f * MathF.Sin(a);
            z += 3.5f * MathF.Cos(a);
            var ground = Common.getGroundPos(new Vector3(x, y + 5f, z), 9f);
            if (!(MathF.Abs(ground.Y - y) < 2f)) continue;
            var eye = new Vector3(x, y + 1f, z);
            if (Common.canSee(from, eye) && Common.canSee(eye, from)) break;
        }
        return new Vector3(x, y, z);
    }

    /// <summary>Removes every dormant story enemy under the stage root.</summary>
    public static void forceNuke()
    {
        var root = Global.RootRoom();
        if (root == null) return;
        var list = farStoryScratch;
        list.Clear();
        root.Object.GetComponentsInChildren(list);
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (!list[i].IsDestroyed) list[i].Kill();
        }
        finally { list.Clear(); }
    }

    static bool deadAlready(GameObj o) => o.hp <= 0 && (o.state == o.dieState || o.state == ST_DIE);

    /// <summary>Whether the actor stands in the current area or anywhere before its far end.</summary>
    static bool inOrBefore(GameObj o, CameraBound area)
    {
        var at = o.Transform.Position;
        return CameraBound.inBound(at) || at.X < area.bounds.Max.X;
    }

    /// <summary>
    /// Kills every enemy in or before the current area (everywhere without one). The first local player
    /// is credited the experience of the hit points left; each victim's loot is paid once.
    /// Magnemmar keeps 2 hit points for its own ending.
    /// </summary>
    public static void nuke()
    {
        var local = Player.plrLocal[0];
        if (local != null && local.IsDestroyed) local = null;
        int now = Common.frameCount;
        var buf = beginWalk(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var o = buf[i];
                if (!exists(o) || deadAlready(o!)) continue;
                if (o!.teamID <= 1 || o.dieState <= 0 || !o.Enabled || o.blockNukeFrame >= now) continue;
                var area = CameraBound.current;
                if (area == null)
                {
                    o.hp = 0;
                    o.setState(o.dieState);
                    continue;
                }
                if (!inOrBefore(o, area)) continue;
                if (local != null) local.addDamageXP(o.hp);
                o.hp = o.defaultState == BOSSMAGNEMMAR ? 2 : 0;
                int paid = o.lootCount;
                o.setState(o.dieState);
                // Entering the die state pays the loot; a change the actor refuses does not, so pay it here then.
                if (local != null && o.lootCount == paid) o.doLoot();
            }
        }
        finally { endWalk(buf, count); }
    }

    /// <summary>Kills every fighter of the enemy teams under the stage root in or before the current area. No experience.</summary>
    public static void nukeFull()
    {
        var root = Global.RootRoom();
        if (root == null) return;
        var list = fighterScratch;
        list.Clear();
        root.Object.GetComponentsInChildren(list);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!exists(o) || deadAlready(o)) continue;
                if (o.teamID <= 1 || !o.Enabled) continue;
                var area = CameraBound.current;
                if (area != null && !inOrBefore(o, area)) continue;
                o.hp = 0;
                o.setState(o.dieState);
            }
        }
        finally { list.Clear(); }
    }

    /// <summary>
    /// After a continue: inside a camera area every enemy in or before it takes 10 and is knocked back
    /// but keeps at least 2; without an area the enemies near the camera die.
    /// </summary>
    public static void nukeWeak()
    {
        var buf = beginWalk(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var o = buf[i];
                if (!exists(o)) continue;
                if (o!.hp <= 0 || o.teamID <= 1 || !o.Enabled || o.state == o.introState) continue;
                var area = CameraBound.current;
                if (area == null)
                {
                    if (Vector3.Distance(o.Transform.Position, FollowCam.camPos) < NukeWeakRange)
                    {
                        o.hp = 0;
                        o.setState(o.dieState);
                    }
                    continue;
                }
                var at = o.Transform.Position;
                // Measured against the area object's own position, not its box.
                if (!CameraBound.inBound(at) && !(at.X < area.Transform.Position.X)) continue;
                o.deductHP(10, false, false);
                if (o.hp < 2) o.hp = 2;
                if (o.fallState <= 0)
                {
                    if (o.hurtState > 0) o.setState(o.hurtState);
                }
                else
                {
                    var back = o.Transform.Right * o.Transform.LocalScale.X * -0.18f;
                    o.hurtVel = new Vector3(back.X, 0.2f, back.Z);
                    o.setState(o.fallState);
                }
            }
        }
        finally { endWalk(buf, count); }
    }
}
