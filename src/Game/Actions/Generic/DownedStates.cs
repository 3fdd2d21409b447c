using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// A player character (or one of the two story allies) out of hit points lies down instead of leaving: its
// revive meter fills slowly by itself and much faster while a team mate taps attack beside it, and when it
// is full the fighter gets back up with part of its hit points. A player joining a running stage waits the
// same way with its body hidden.
[RegistersActions]
public static class DownedStates
{
    static void Register()
    {
        ActionTable.Register(ST_RESCUE, 6, stRescue);
        StateHandler down = stDown;
        ActionTable.Register(ST_DIEPLAYER, 6, down);
        ActionTable.Register(ST_REJOINGHOST, 6, down);
        ActionTable.Register(ST_DIESTAND, 6, stDieStand);
    }

    /// <summary>Steps down after which the movable ghost appears.</summary>
    public const int GhostStep = 50;
    public const string GhostSuffix = "Ghost";
    /// <summary>Reach within which a local player's fresh attack starts a rescue.</summary>
    public const float RescueReach = 2.5f;
    /// <summary>Part of the hit points a fighter stands up with.</summary>
    public const float StandUpHP = 0.6f;
    // The meter counts in small float steps that add up to just under 1 at the step a whole refill takes;
    // a hair's tolerance keeps the stated lengths (1200 steps alone, 400 rescued, ...).
    const float FullMeter = 0.9999f;

    [PlaysClip(Users = ClipUsers.Players)] const string DownClip = "die";
    [PlaysClip(Users = ClipUsers.Players)] const string HiddenClip = "charHideAnim";
    [PlaysClip(Users = ClipUsers.Players)] const string ReviveClip = "revive";

    static bool alive(GameObj? g) => g != null && !g.IsDestroyed && !g.Object.IsDestroyed;

    static bool isStoryAlly(Player p) => p.defaultState == ALLYHAGEN || p.defaultState == ALLYAELIUS;

    /// <summary>What the meter gains in one step: the rescue's rate while one runs, else its own slow rate.</summary>
    public static float refillRate(Player p, GameObj? rescuer)
    {
        float s = p.reviveScale / 50f;
        if (rescuer != null) return fastRescuer(rescuer) ? s / 5f : s * 0.125f;
        if (isStoryAlly(p)) return s / 120f;
        if (p.state == ST_REJOINGHOST) return s / 20f;
        return Global.ExtraPlayerCount() > 2 ? s / 28f : s / 24f;
    }

    // Two characters with the rescue talent bring a partner back faster and heal themselves doing it.
    static bool fastRescuer(GameObj r) => (r.charNo == 3 || r.charNo == 6) && r is Player rp && rp.hasTalent(7);

    static GameObj? runningRescuer(Player p)
    {
        var t = p.targetObj;
        return alive(t) && t!.state == ST_RESCUE ? t : null;
    }

    // ST_DIEPLAYER and ST_REJOINGHOST.
    internal static void stDown(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) lieDown(p);

        p.hp = 0;
        if (p.stateFrame == GhostStep && !isStoryAlly(p) && !objectMap.ContainsKey(idGhost(p.objectID))) makeGhost(p);
        if (Global.isMulti && Global.stageID == 50)
        {
            if (UIArena.waveNo >= 15) p.reviveScale = 0.8f;
            if (UIArena.waveNo >= 20) p.reviveScale = 0.6f;
        }
        p.invFrame = now + 90;

        var rescuer = runningRescuer(p);
        if (rescuer != null)
        {
            if (p.hpBar != null && !p.hpBar.IsDestroyed) p.hpBar.Object.SetActive(true);
            p.reviveRatio += refillRate(p, rescuer);
            // The body shakes between 0.8 and 1 of its fall while it is worked on.
            p.animRatio += 0.01f;
            if (p.animRatio < 0.8f || p.animRatio >= 1f) p.animRatio = 0.8f;
        }
        else
        {
            p.reviveRatio += refillRate(p, null);
            p.animRatio = MathF.Min(p.animRatio + 0.01f, 0.5f);
            tryStartRescue(p, now);
        }

        if (p.state == ST_REJOINGHOST) p.playAnim(HiddenClip);
        else p.showPose(DownClip, p.animRatio);

        if (uiGameOverMulti.isOpen) p.reviveRatio = 0;
        if (uiStageClear.isOpen) p.reviveRatio = 1;
        if (p.reviveRatio < FullMeter)
        {
            p.endStep();
            return;
        }
        standUp(p, runningRescuer(p));
    }

    static void lieDown(Player p)
    {
        p.mount = null;
        var held = p.objGrabbed;
        if (alive(held))
        {
            // What it carried is left on the ground, free for anyone to take.
            held!.Transform.Position = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 5);
            if (ReferenceEquals(held.objGrabber, p)) held.objGrabber = null;
        }
        p.objGrabbed = null;
        p.endFrame = 0;
        p.reviveRatio = 0;
        p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY * 0.5f, 7) + Vector3.UnitY * 0.2f;
        p.placeShadow(p.groundPos);
        p.Transform.Position = p.groundPos;
        p.animRatio = 0;
        if (p.isPlrLocal)
        {
            int slot = p.getPlayerNo();
            Global.totalDeath[slot] += 1;
            p.totalDeath = Global.totalDeath[slot];
        }
        if (p.state == ST_DIEPLAYER) Common.PlayForcedSound(p.dieSound);
    }

    /// <summary>The ghost template of a fighter: its skin's character, the shared one for the guest characters, + "Ghost".</summary>
    public static string ghostTemplate(string objectName)
    {
        string name = objectName ?? "";
        int skin = name.IndexOf("Skin", StringComparison.Ordinal);
        if (skin >= 0) name = name.Substring(0, skin);
        else if (name.StartsWith("charUnder", StringComparison.Ordinal) || name.StartsWith("charPierr", StringComparison.Ordinal)
            || name.StartsWith("charAlley", StringComparison.Ordinal) || name.StartsWith("charDavozez", StringComparison.Ordinal))
            name = "charDuve";
        return Player.joinName(name, GhostSuffix);
    }

    static void makeGhost(Player p)
    {
        string template = ghostTemplate(p.Name);
        // The movable ghost belongs to the stage world; without its template the fighter simply waits.
        if (!Templates.Has(template))
        {
            Log.Once("ghost:" + template, "no ghost template " + template);
            return;
        }
        var t = p.Transform;
        var o = Templates.Spawn(template, t.Position + t.Forward * 1.3f, t.Rotation, p.Object, p.Object.Scene);
        p.objGhost = o?.GetComponent<GameObj>();
    }

    // The first local player that just started an attack beside the fighter, with the stick at rest, rescues it.
    static void tryStartRescue(Player p, int now)
    {
        if (now <= p.endFrame) return;
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
        {
            var r = slots[i];
            if (r == null || !alive(r) || ReferenceEquals(r, p)) continue;
            if (Vector3.Distance(r.Transform.Position, p.Transform.Position) >= RescueReach) continue;
            if ((r.state != ST_ATTACK && r.state != MOUNTATTACK) || r.stateFrame > 2) continue;
            if (r.getJoyX() != 0 || r.getJoyY() != 0) continue;
            r.targetObj = p;
            p.targetObj = r;
            r.setState(ST_RESCUE);
            r.sendAction();
            return;
        }
    }

    static void standUp(Player p, GameObj? rescuer)
    {
        if (rescuer != null && fastRescuer(rescuer) && rescuer.stateFrame == 5) rescuer.addHP(10);
        p.reviveRatio = 1;
        p.hp = p.maxHP * StandUpHP;
        p.targetObj = p.getClosestEnemy();
        if (p.isPlrLocal || p.isOtherPlayer)
            TXTJoin.Attach(p);
        p.setState(ST_DIESTAND);
        p.sendAndEnd();
    }

    // The rescuer kneels beside the fallen fighter and keeps the rescue going by tapping A.
    internal static void stRescue(Player p)
    {
        var t = p.targetObj;
        if (!alive(t))
        {
            p.targetObj = null;
            p.endToDefault();
            return;
        }
        int now = Common.frameCount;
        if (p.entering)
        {
            p.playAnim(ReviveClip);
            var ls = p.Transform.LocalScale;
            if (MathF.Sign(ls.X) == MathF.Sign(t!.Transform.LocalScale.X))
                p.Transform.LocalScale = new Vector3(-ls.X, p.scale * 1.1f, p.scale);
            p.Transform.Position = t.Transform.Position - p.Transform.Right * (p.Transform.LocalScale.X * 0.6f);
            p.Transform.Position += p.Transform.Forward * 0.2f;
        }
        t!.targetObj = p;
        if (p.isPlrLocal && p.stateFrame % 50 == 0) p.sendAction();
        p.blockBtnA = now + 70;

        if (p.stateFrame >= 31 && p.isPlrLocal && (p.getJoyX() != 0 || p.getJoyY() != 0 || now > p.getBtnA() + 5))
        {
            p.endToDefault();
            return;
        }
        // A copy of another peer's rescuer has no A presses of its own: it lets go here unless told again.
        if (p.stateFrame >= 51 && p.getBtnA() < now - 8)
        {
            p.endToDefault();
            return;
        }
        if (t.state != ST_DIEPLAYER)
        {
            p.endToDefault();
            return;
        }
        p.endStep();
    }

    // The fall played backwards, protected all the while.
    internal static void stDieStand(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.animRatio = 0.5f;
            p.hp = p.maxHP * StandUpHP;
            if (p.teamID == 1 && !allyList.Contains(p)) allyList.Add(p);
        }
        if (p.animRatio > 0.01f) p.animRatio -= 0.01f;
        p.showPose(DownClip, p.animRatio);
        p.invFrame = now + 200;
        if (p.animRatio <= 0.01f) p.setState(p.defaultState);
        p.endStep();
    }
}
