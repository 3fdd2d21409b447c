namespace Corvath.Actors;

// Difficulty and party scaling of the AI fighters' hit points, damage and pace.
public partial class Player
{
    // Scaling factors last applied; 0 until first scaled.
    public float hpScale, dmgScale, speedScale;
    // Each scaled number from its unscaled value, so a fighter rescaled 1 → 1.55 → 2.1 as the party grew ends
    // bit for bit where one scaled 1 → 2.1 at a late joiner does.
    Scaled sMaxHP, sDamage, sBaseDamage, sWalk, sDefaultWalk;

    /// <summary>
    /// Scales this fighter's numbers to the difficulty and the party: each call moves them from the
    /// factors it applied last to the new ones, so a hurt fighter keeps its share of hit points.
    /// </summary>
    public void updateScale()
    {
        if (hpScale == 0) hpScale = 1;
        if (dmgScale == 0) dmgScale = 1;
        if (speedScale == 0) speedScale = 1;
        float oldHp = hpScale, oldDmg = dmgScale, oldSpeed = speedScale;

        float extra = Global.ExtraPlayerCount();
        aggressionRatio = MathF.Min(1f + 0.5f * extra, 2f);
        // A stage started on its own always plays at the hardest level.
        if (Global.isStandalone) Global.diffID = 2;
        int diff = Global.diffID;
        bool siege = Global.stageID > 100;

        if (teamID == 2)
        {
            hpScale = 1f + 0.55f * extra;
            dmgScale = 1f + 0.4f * extra;
            speedScale = 1f;
            if (diff == 0 && siege)
            {
                hpScale *= 1.1f;
                dmgScale *= 1.2f;
            }
            if (diff == 1)
            {
                hpScale *= 1.5f;
                dmgScale *= 1.5f;
                speedScale = 1.1f;
            }
            if (diff == 2)
            {
                hpScale *= 2f;
                dmgScale *= 2.2f;
                speedScale = 1.6f;
            }
            hpScale = MathF.Min(hpScale, 3f);
            dmgScale = MathF.Min(dmgScale, 3f);
        }
        else if (teamID == 1 && isAI)
        {
            // Allies grow with the difficulty only; rebuilt each time so a rescale after a join leaves them as they are.
            hpScale = 1f;
            dmgScale = 1f;
            speedScale = 1f;
            if (diff == 1)
            {
                hpScale *= 1.4f;
                dmgScale *= 1.4f;
                speedScale = 1.1f;
            }
            if (diff == 2 && !siege)
            {
                hpScale *= 1.7f;
                dmgScale *= 2f;
                speedScale = 1.6f;
            }
            if (diff == 2 && siege)
            {
                hpScale *= 1.7f;
                dmgScale *= 1.8f;
                speedScale = 1.6f;
            }
            hpScale = MathF.Min(hpScale, 3f);
            dmgScale = MathF.Min(dmgScale, 2.8f);
        }

        walkSpeed = sWalk.Apply(walkSpeed, oldSpeed, speedScale);
        defaultWalkSpeed = sDefaultWalk.Apply(defaultWalkSpeed, oldSpeed, speedScale);
        bool full = hp == maxHP;
        float hpRatio = hpScale / oldHp;
        maxHP = sMaxHP.Apply(maxHP, oldHp, hpScale);
        hp = full ? maxHP : hp * hpRatio;
        damage = sDamage.Apply(damage, oldDmg, dmgScale);
        baseDamage = sBaseDamage.Apply(baseDamage, oldDmg, dmgScale);

        aiInterval = diff == 0 ? 20 : diff == 1 ? 10 : 5;
    }

    /// <summary>Rescales every live AI fighter of the stage, as when the party grew.</summary>
    public static void updateScaleAll()
    {
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var actor = map.GetAt(i).Value;
            if (actor == null || actor.IsDestroyed || actor.Object.IsDestroyed) continue;
            if (actor.hp <= 0 || !actor.isAI || actor.isOtherPlayer) continue;
            if (actor is Player p) p.updateScale();
        }
    }
}

/// <summary>
/// A number that scaling moves from one factor to the next: taken from its unscaled value while nothing else
/// changed it since the last scaling, so the path of factors leaves no rounding behind.
/// </summary>
struct Scaled
{
    float unscaled, last;
    bool known;

    public float Apply(float current, float oldFactor, float newFactor)
    {
        if (!known || current != last) unscaled = current / oldFactor;
        known = true;
        return last = unscaled * newFactor;
    }
}

