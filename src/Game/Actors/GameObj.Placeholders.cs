namespace Corvath.Actors;

// Stand-ins for record operations that belong with loot and the enemy counts. Each one is small and
// honest; when the full operation is written elsewhere, its stand-in here is deleted.
public partial class GameObj
{
    /// <summary>Stand-in: coins, the pending item drop and the coin text are not paid yet.</summary>
    public void doLoot() { }

    /// <summary>The arena score of this actor's kind.</summary>
    public int getKillVal()
    {
        switch (defaultState)
        {
            case BOSSDAVOZEZ: case BOSSOBSIDIAN:
                return 10;
            case BOSSBALOR: case BOSSHEAD: case BOSSRINSLET: case BOSSKAOS: case ENEMYUNDERTAKER:
                return 5;
            case BOSSMOUTH: case BOSSBETTY: case BOSSEXECUTOR: case ENEMYOVERBEAR: case ENEMYALYSSA:
            case ENEMYZAMBARSTORY: case ENEMYTIGRIS: case ENEMYOZWULD: case BOSSBROOD: case BOSSGLOBULUS:
            case ENEMYMACABRE: case ENEMYANGEL:
                return 3;
            case ENEMYHUNTRESS: case ENEMYBRUCE: case ENEMYAEMON: case ENEMYBLIZZARD:
                return 2;
            default:
                return 1;
        }
    }

    /// <summary>Enemies still fighting in the current camera area; on the siege stages counted once per 10 steps.</summary>
    public static int getEnemyCount()
    {
        int now = Common.frameCount;
        if (Global.stageID > 100 && now < enemyCountFrame) return enemyCountAll;
        enemyCountFrame = now + 10;
        int n = 0;
        var area = CameraBound.current;
        for (int i = 0; i < enemyList.Count; i++)
        {
            var e = enemyList[i];
            if (e == null || e.IsDestroyed || e.hp <= 0 || !e.Enabled) continue;
            if (area != null)
            {
                if (!CameraBound.inBound(e.Transform.Position + Vector3.UnitY) && !CameraBound.inBound(e.groundPos)) continue;
            }
            else
            {
                var parent = e.Object.Parent;
                if (parent != null && !parent.ActiveSelf) continue;
            }
            n++;
        }
        enemyCountAll = n;
        return n;
    }
}
