using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;
using static Corvath.Actions.BossApproach;

namespace Corvath.Actions;

/// <summary>
/// The shadow boss waits out of reach while others fight: first Obsidian, then the stage's mid-bosses. Once
/// Obsidian has fallen the host either ends the game (Normal) or, on the higher levels, raises the fallen
/// players and turns every fighter of the players' side into a dark copy of itself: each walks to a place on
/// an arc behind the boss, where its copy rises from the ground and fights. Here are the boss's states, the
/// walk of the fighter whose copy rises, and the copy's rise, fade and circling run. Every peer runs them
/// alike; the copies get the same ids everywhere because nothing of their making is sent. Once every copy it
/// raised is beaten (or none could rise) the host ends the dark phase: the boss falls, and the emperor it
/// stands beside takes over.
/// </summary>
[RegistersActions]
public static class ShadowStates
{
    public const int Entrance = BOSSSHADOW + 1;
    public const int DarkPhase = BOSSSHADOW + 3;
    public const int TheEnd = BOSSSHADOW + 4;
    public const int Rise = ENEMYJULIUSDARK + 1;
    public const int Fade = ENEMYJULIUSDARK + 2;
    public const int CircleRun = ENEMYJULIUSDARK + 3;

    public const string ObsidianName = "bossObsidian";
    /// <summary>Waiting for the mid-bosses, it first gives them this many steps.</summary>
    public const int MidBossGrace = 350;
    /// <summary>Obsidian's fall is acted on from this step of the entrance on.</summary>
    public const int EntranceWait = 250;
    public const int ReviveStep = 200, SpawnStep = 300, Special1Step = 390;
    /// <summary>The goals of the spawning fighters: on an arc behind the boss, one angle step apart.</summary>
    public const float FirstAngle = -1f, AngleStep = 0.7f, ArcX = 4f, ArcZ = 6f, ArcBehind = 10f;
    public const float SpawnWalkStep = 0.2f, ArriveDistance = 0.2f;
    public const int CopyStep = 120, BackStep = 420;
    /// <summary>From this step of the dark phase on every copy has risen, so the phase can end once they are beaten.</summary>
    public const int CopiesRaised = SpawnStep + CopyStep + 2;
    /// <summary>The copy rises beside its fighter, this far away in x (behind it) and a little back in depth.</summary>
    public const float CopyBeside = 4f, CopyBack = 0.2f;
    public const string CopySuffix = "_shadow";
    public const string RiseEffect = "shadowDark";
    public static readonly ColorF DarkTint = new(0.6f, 0.5f, 0.7f);
    /// <summary>The copy rises during these steps and fights from the next one after the last.</summary>
    public const int RiseFrom = 101, RiseUntil = 249, RiseDone = 301, RiseSteps = 150;
    public const int FadeSteps = 301;
    public const int RunSteps = 200, RunReplan = 20, RunFrom = 101;
    public const float RunStep = 0.2f;

    [PlaysClip(Kind = BOSSSHADOW)] const string StandClip = "stand";
    [PlaysClip(Kind = BOSSSHADOW)] const string DarkClip = "special1";
    [PlaysClip(Users = ClipUsers.Players)] const string SpawnWalkClip = "walk";
    [PlaysClip(Users = ClipUsers.Players)] const string SpawnStandClip = "stand";
    [PlaysClip(Kind = ENEMYJULIUSDARK)] const string CopyStandClip = "stand";
    [PlaysClip(Kind = ENEMYJULIUSDARK)] const string FadeClip = "die";
    [PlaysClip(Kind = ENEMYJULIUSDARK), PlaysClip(Kind = ENEMYOZWULD)] const string RunClip = "special1";
    [PlaysClip(Kind = ENEMYJULIUSDARK), PlaysClip(Kind = ENEMYOZWULD)] const string RunEndClip = "special2";

    /// <summary>The copy each fighter raises, by its name; the later rows win.</summary>
    static readonly (bool ends, string test, string template)[] CopyTemplates =
    {
        (true, "Overbearer", "enemyOverbearer"),
        (false, "charJulius", "enemyJuliusDark"),
        (false, "charDuve", "enemyDuveDark"),
        (false, "charVoriruda", "enemyVorirudaDark"),
        (false, "charBishop", "enemyBishopDark"),
        (false, "charShishima", "enemyShishimaDark"),
        (false, "charPenrose", "enemyPenroseDark"),
        (false, "charRoland", "enemyRolandDark"),
    };

    static readonly List<SpriteRenderer> spriteScratch = new();

    static void Register()
    {
        ActionTable.Register(Entrance, 4, stEntrance);
        ActionTable.Register(TheEnd, 4, stTheEnd);
        ActionTable.Register(DarkPhase, 4, stDarkPhase);
        ActionTable.Register(BOSSSHADOW, 4, stShadow);
        ActionTable.Register(ST_SPAWNSHADOW, 4, stSpawnShadow);
        ActionTable.Register(Rise, 4, stRise);
        ActionTable.Register(CircleRun, 4, stCircleRun);
        ActionTable.Register(Fade, 4, stFade);
    }

    static void ResetStatics() => spriteScratch.Clear();

    // Out of reach; Obsidian on the stage sends it to the entrance, otherwise the mid-bosses' fall ends it.
    internal static void stShadow(Player p)
    {
        if (p.entering && p.Object.Scene.FindObject(ObsidianName) != null)
        {
            p.sendAndEnd(Entrance);
            return;
        }
        p.invFrame = Common.frameCount + 50;
        p.playAnim(StandClip);
        if (p.stateFrame > MidBossGrace && getMidBossHP() <= 0)
        {
            p.hp = 0;
            p.changeAndSend(ST_DIE);
        }
    }

    // Waits for Obsidian, unpausable; the host decides what its fall leads to.
    internal static void stEntrance(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.objLink = new List<SceneObject>(1);
            var obsidian = p.Object.Scene.FindObject(ObsidianName);
            if (obsidian != null) p.objLink.Add(obsidian);
        }
        UIGame.blockPauseFrame = now + 100;
        p.blockNukeFrame = now + 2;
        p.invFrame = now + 50;
        p.playAnim(StandClip);
        if (p.stateFrame > EntranceWait && !linkedAlive(p) && Global.isHost())
            p.changeAndSend(Global.diffID > 0 ? DarkPhase : TheEnd);
    }

    static bool linkedAlive(Player p)
    {
        var links = p.objLink;
        if (links == null || links.Count == 0) return false;
        var o = links[0];
        if (o == null || o.IsDestroyed) return false;
        var f = o.GetComponent<GameObj>();
        return f != null && f.hp > 0;
    }

    // Normal: every foe dies, the music stops and the ending takes over.
    internal static void stTheEnd(Player p)
    {
        nuke();
        Common.StopMusic();
        Endings.Start(Endings.Shadow, p);
        p.Object.SetActive(false);
    }

    // Hard and Gamer: the fallen get up, every fighter of the players' side is sent to raise its copy, and the
    // phase lasts while a copy stands.
    internal static void stDarkPhase(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            nuke();
            p.dieState = ST_DIE;
            p.playAnim(StandClip);
            p.groundPos = p.Transform.Position;
            // From here the links hold the copies raised for this boss.
            p.objLink = new List<SceneObject>(4);
        }
        UIGame.blockPauseFrame = now + 100;
        p.invFrame = now + 50;
        if (p.atFrame(ReviveStep))
            foreach (var local in Player.plrLocal)
                if (local != null && !local.IsDestroyed && local.state == ST_DIEPLAYER) local.reviveRatio = 1;
        if (p.atFrame(SpawnStep)) sendToSpawn(p);
        if (p.atFrame(Special1Step)) p.playAnim(DarkClip);
        if (p.stateFrame >= CopiesRaised && !copyStanding(p) && Global.isHost())
        {
            p.hp = 0;
            p.changeAndSend(ST_DIE);
        }
    }

    static bool copyStanding(Player boss)
    {
        var links = boss.objLink;
        if (links == null) return false;
        for (int i = 0; i < links.Count; i++)
        {
            var o = links[i];
            if (o == null || o.IsDestroyed) continue;
            var f = o.GetComponent<GameObj>();
            if (f != null && f.hp > 0) return true;
        }
        return false;
    }

    /// <summary>Every fighter of team 1, in the registry's order, walks to its place on the arc behind the boss.</summary>
    static void sendToSpawn(Player boss)
    {
        var map = objectMap;
        var at = boss.Transform.Position;
        float a = FirstAngle;
        for (int i = 0; i < map.Count; i++)
        {
            if (map.GetAt(i).Value is not Player f || !Player.present(f) || f.teamID != 1) continue;
            f.setState(ST_SPAWNSHADOW);
            f.targetObj = boss;
            f.targetPos = SpawnGoal(at, a);
            a += AngleStep;
        }
    }

    /// <summary>The goal at angle <paramref name="a"/>: on an ellipse of half-axes 4 and 6 round the point 10 behind the boss.</summary>
    public static Vector3 SpawnGoal(Vector3 boss, float a) =>
        new(boss.X + MathF.Sin(a) * ArcX, boss.Y, boss.Z - ArcBehind + MathF.Cos(a) * ArcZ);

    // The fighter lets go of what it holds and rides, walks to its goal, raises its copy and goes back to its own state.
    internal static void stSpawnShadow(Player p)
    {
        if (p.entering)
        {
            var held = p.objGrabbed;
            if (held != null)
            {
                held.objGrabber = null;
                p.objGrabbed = null;
            }
            p.leaveMount();
            p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 9);
            p.Transform.Position = p.groundPos;
            p.placeShadow(p.groundPos);
            p.playAnim(SpawnWalkClip);
        }
        p.lockStateFrame = Common.frameCount + 2;
        if (Vector3.Distance(p.targetPos, p.groundPos) < ArriveDistance)
        {
            var t = p.targetObj;
            if (Player.present(t))
            {
                float tx = t!.groundPos.X;
                if (p.targetPos.X > tx) Face(p, false);
                else if (p.targetPos.X < tx) Face(p, true);
            }
            p.groundPos = p.targetPos;
            p.Transform.Position = p.targetPos;
            p.placeShadow(p.groundPos);
            p.playAnim(SpawnStandClip);
        }
        else
        {
            if (p.targetPos.X > p.groundPos.X) Face(p, true);
            else if (p.targetPos.X < p.groundPos.X) Face(p, false);
            p.groundPos += Player.direction(p.targetPos - p.groundPos) * SpawnWalkStep;
            p.Transform.Position = p.groundPos;
        }
        if (p.atFrame(CopyStep)) RaiseCopy(p);
        if (p.atFrame(BackStep)) p.setState(p.defaultState);
    }

    /// <summary>The template of the copy a fighter raises: by its name, else its own.</summary>
    public static string CopyTemplate(string name)
    {
        string found = name;
        foreach (var (ends, test, template) in CopyTemplates)
            if (ends ? name.EndsWith(test, StringComparison.Ordinal) : name.StartsWith(test, StringComparison.Ordinal)) found = template;
        return found;
    }

    /// <summary>Creates the fighter's dark copy beside it, sunk into the ground, set to rise.</summary>
    public static Player? RaiseCopy(Player f)
    {
        var parent = f.Object.Parent;
        var o = Templates.Spawn(CopyTemplate(f.Name), f.Transform.Position, f.Transform.Rotation, parent);
        var copy = o?.GetComponent<Player>();
        if (copy == null)
        {
            o?.Destroy();
            return null;
        }
        copy.objectID = f.objectID + CopySuffix;
        float s = f.scale;
        bool right = f.Transform.LocalScale.X > 0;
        copy.Transform.LocalScale = new Vector3(right ? s : -s, 1.1f * s, s);
        copy.groundPos = f.groundPos + new Vector3(right ? -CopyBeside : CopyBeside, 0, CopyBack);
        copy.Transform.Position = copy.groundPos;
        copy.teamID = 2;
        var far = o!.GetComponent<AIFarStory>();
        if (far != null) o.Scene.Destroy(far);
        copy.initFighter();
        copy.introState = Rise;
        copy.setState(Rise);

        var fx = Templates.Spawn(RiseEffect, copy.Transform.Position, Quaternion.Identity, parent);
        if (fx != null && !right) fx.Transform.LocalScale = new Vector3(-1, 1, 1);
        Darken(copy);

        copy.groundPos = Common.getGroundPos(copy.Transform.Position + Vector3.UnitY, 9);
        showBar(copy, false);
        copy.restartAnim(CopyStandClip, 0f);
        copy.setKinematic(true);
        copy.Transform.Position = copy.groundPos + new Vector3(0, -(HurtTop(copy) - f.Transform.Position.Y + 2), 0.5f);
        // The boss in its dark phase counts the copies it called up.
        if (f.targetObj is Player boss && boss.state == DarkPhase) boss.objLink?.Add(o);
        return copy;
    }

    /// <summary>Tints every sprite of the fighter dark, hidden ones too, all but its ground shadow.</summary>
    public static void Darken(Player p)
    {
        var list = spriteScratch;
        list.Clear();
        p.Object.GetComponentsInChildren(list, includeInactive: true);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Object.Name != Player.ShadowName) list[i].Color = DarkTint;
        list.Clear();
    }

    /// <summary>The top of the fighter's "hurtBox"; 2 above its feet when it has none.</summary>
    public static float HurtTop(Player p)
    {
        var box = p.Object.Find("hurtBox")?.GetComponent<Collider>();
        return box != null ? box.Bounds.Max.Y : p.Transform.Position.Y + 2;
    }

    static void showBar(Player p, bool on)
    {
        if (p.hpBar != null && !p.hpBar.IsDestroyed) p.hpBar.Object.SetActive(on);
    }

    // The copy rises out of the ground, out of reach, and fights once it stands.
    internal static void stRise(Player p)
    {
        if (p.entering)
        {
            p.groundPos = Common.getGroundPos(p.Transform.Position + 9 * Vector3.UnitY, 19);
            showBar(p, false);
            p.restartAnim(CopyStandClip);
            p.setKinematic(true);
            float d = HurtTop(p) - p.Transform.Position.Y + 2;
            p.vel = new Vector3(0, d / RiseSteps, 0);
            p.Transform.Position = p.groundPos + new Vector3(0, -d, 0.5f);
        }
        p.invFrame = Common.frameCount + 50;
        if (p.stateFrame >= RiseFrom && p.stateFrame <= RiseUntil) p.Transform.Position += p.vel;
        if (p.stateFrame >= RiseDone)
        {
            p.setKinematic(false);
            if (!p.isAI) showBar(p, true);
            p.setState(p.defaultState);
        }
    }

    internal static void stFade(Player p)
    {
        if (p.entering) p.restartAnim(FadeClip);
        p.invFrame = Common.frameCount + 100;
        if (p.stateFrame >= FadeSteps) p.Object.Destroy();
    }

    // Runs round its target for up to 200 steps, out of reach, and strikes once it comes in reach.
    internal static void stCircleRun(Player p)
    {
        if (p.entering)
        {
            p.stateEndFrame = RunSteps;
            p.restartAnim(RunClip);
            p.invFrame = Common.frameCount + 100;
        }
        var t = p.targetObj;
        bool target = Player.present(t);
        if (target && p.every(RunReplan, 1))
        {
            StalkPoint(p, t!, 2, 6, 4);
            Flank(p, t!, 4);
            GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        }
        if (target && p.stateFrame >= RunFrom)
        {
            var tg = t!.groundPos;
            var g = p.groundPos;
            Face(p, tg.X > g.X);
            float dx = MathF.Abs(tg.X - g.X), dy = MathF.Abs(tg.Y - g.Y), dz = MathF.Abs(tg.Z - g.Z);
            if (p.every(7, 1) && dz < 2 && dy < 3 && dx < 4) p.changeAndSend(ST_SPECIAL0 + 2);
            if (p.state == CircleRun && p.every(10, 1) && dx < 6 && dz < 5 && p.dice(100) <= 6)
            {
                float ls = Facing(p);
                p.setState(AI_JUMPX);
                p.vel = new Vector3(RightFactor(p) * ls * 0.1f, 0.3f, (tg.Z - g.Z) / 15f);
                p.sendAndEnd();
                return;
            }
        }
        p.Transform.Position += Player.direction(p.targetPos - p.groundPos) * RunStep;
        p.groundPos = p.Transform.Position;
        if (p.state == CircleRun && p.stateFrame > RunSteps) p.changeAndSend(ST_SPECIAL0 + 2);
    }
}
