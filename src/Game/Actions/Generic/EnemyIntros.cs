using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The hidden or posed starts of enemy kinds: under water, on a rope, in the ground, behind the scenery.
// Each waits, out of reach, until the players come near or its timer runs out, then lets the fighter go
// into its kind's state or the generic entrance. Several kinds borrow another kind's start, so the
// timings test the borrowing kind where they differ.
[RegistersActions]
public static class EnemyIntros
{
    static void Register()
    {
        ActionTable.Register(ENEMYSPLATTER + AIINTRO, 5, stSplatter);
        ActionTable.Register(ENEMYTUGBOAT + AIINTRO, 5, stTugboat);
        ActionTable.Register(ENEMYAEMON + AIINTRO, 5, stAemon);
        ActionTable.Register(ENEMYDEREK + AIINTRO, 5, stZombie);
        ActionTable.Register(ENEMYMORDICUS + AIINTRO, 5, stMordicus);
        ActionTable.Register(ENEMYBLOODFEATHER + AIINTRO, 5, stBloodfeather);
        ActionTable.Register(ENEMYALYSSA + AIINTRO, 5, stAlyssa);
        ActionTable.Register(ENEMYPIERRE + AIINTRO, 5, stPierre);
        ActionTable.Register(ENEMYANTONEL + AIINTRO, 5, stAntonel);
        ActionTable.Register(ENEMYBEEFEATER + AIINTRO, 5, stBeefeater);
        ActionTable.Register(ENEMYHUNTRESS + AIINTRO, 5, stHuntress);
    }

    /// <summary>The splashing start's wait once a player came near in the first areas.</summary>
    public const int SplashWaitEarlyAreas = 1250;
    public const string SplitAreaName = "camBound0";
    /// <summary>The mid-boss title of the stage-7 clan; shown as its text until the term table exists.</summary>
    public const string DarkClanKey = "MIDBOSS_Dark Warrior Clan";

    [PlaysClip] const string IntroClip = "intro";
    // Enemies behind the scenery line rise with the second clip.
    [PlaysClip] const string IntroBehindClip = "introB";
    [PlaysClip] const string RopeClip = "rope";
    [PlaysClip] const string WaterClip = "water";

    static bool present(Player? p) => p != null && !p.IsDestroyed && !p.Object.IsDestroyed;

    // Out of reach while it waits, and counted in the area where it waits (nothing moves it to refresh its ground point).
    static void hold(Player p, int steps = 10)
    {
        p.invFrame = Common.frameCount + steps;
        p.groundPos = p.Transform.Position;
    }

    /// <summary>The clip of the splashing and boat starts: behind the split line "introB", else "intro" (numbered by the phase).</summary>
    static void introByDepth(Player p)
    {
        var layout = p.Object.Parent?.Parent;
        var split = layout?.Find(SplitAreaName);
        string clip = split != null && p.Transform.Position.Z < split.Transform.Position.Z
            ? IntroBehindClip
            : Player.numberedName(IntroClip, p.phaseID);
        p.playAnim(clip);
    }

    static void freezeIntro(Player p, string clip) => p.restartAnim(clip, 0f);

    // Each peer sees its own players and camera, so a release one peer decides is published for the others.
    static void releaseSent(Player p, int state)
    {
        p.setState(state);
        p.sendAction();
    }

    // Splashing out of water or mud once a player has come near and its wait has passed.
    internal static void stSplatter(Player p)
    {
        if (p.entering)
        {
            p.endFrame = p.dice(2000) + 100;
            if (p.defaultState == ENEMYTUGBOAT) p.endFrame = 300;
            introByDepth(p);
        }
        hold(p);
        var slots = Player.plrLocal;
        float x = p.Transform.Position.X;
        for (int i = 0; i < slots.Length && p.phaseID <= 2; i++)
        {
            var pl = slots[i];
            if (!present(pl) || !(pl!.groundPos.X > x - 12) || !(pl.groundPos.X > Global.GetSpawnPos().X)) continue;
            p.phaseID = 3;
            var area = CameraBound.current;
            if (area != null && !area.IsDestroyed && (area.boundID == 1 || area.boundID == 2)) p.endFrame = SplashWaitEarlyAreas;
            // The wait counts from the step the player came near.
            p.endFrame += p.stateFrame;
        }
        if (p.phaseID < 3) return;
        for (int i = 0; i < slots.Length; i++)
        {
            var pl = slots[i];
            if (!present(pl)) continue;
            if (p.stateFrame > p.endFrame && pl!.groundPos.X + 6 > x && CameraBound.inBound(p.Transform.Position))
            {
                releaseSent(p, p.defaultState);
                return;
            }
        }
    }

    internal static void stTugboat(Player p)
    {
        if (p.entering)
        {
            p.endFrame = 200;
            introByDepth(p);
        }
        hold(p);
        float x = p.Transform.Position.X;
        foreach (var pl in Player.plrLocal)
        {
            if (!present(pl)) continue;
            if (p.stateFrame > p.endFrame && pl!.groundPos.X + 8 > x)
            {
                releaseSent(p, p.defaultState);
                return;
            }
        }
    }

    // Camera close: a wait is drawn (the borrowing kinds draw it twice and keep the second).
    internal static void stAemon(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) freezeIntro(p, IntroClip);
        hold(p);
        var cam = FollowCam.camPos;
        var pos = p.Transform.Position;
        if (p.endFrame == 0 && cam.X + 8 > pos.X && MathF.Abs(cam.Y - pos.Y) < 7)
        {
            p.endFrame = now + p.dice(300);
            if (p.defaultState == ENEMYMORDICUS || p.defaultState == ENEMYBLOODCAGE) p.endFrame = now + p.dice(300);
        }
        if (p.stateFrame % 10 == 1 && p.endFrame >= 1 && now > p.endFrame && getEnemyActive() < Global.ExtraPlayerCount() + 4)
            releaseSent(p, ST_INTRO);
    }

    // Rising zombies share one schedule so that they come up one after another; with a boss about, soon.
    internal static void stZombie(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) freezeIntro(p, IntroClip);
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.Velocity = Vector3.Zero;
        hold(p);
        if (p.stateFrame >= 11 && p.endFrame == 0)
        {
            if (Player.zombieSpawnFrame < now) Player.zombieSpawnFrame = now;
            if (Player.zombieSpawnFrame > now + 500 && getEnemyActive() == 0) Player.zombieSpawnFrame = now + 500;
            Player.zombieSpawnFrame += p.dice(100) + 80;
            p.endFrame = Player.zombieSpawnFrame;
            if (bossList.Count > 0) p.endFrame = now + p.dice(70);
        }
        if (p.stateFrame % 10 == 1 && p.endFrame >= 1 && now > p.endFrame && getEnemyActive() < Global.ExtraPlayerCount() + 15)
        {
            p.introState = 0;
            releaseSent(p, ST_INTRO);
        }
    }

    // Released by letting its intro clip run; the clip's end leaves the state.
    internal static void stMordicus(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) freezeIntro(p, IntroClip);
        hold(p);
        var cam = FollowCam.camPos;
        var pos = p.Transform.Position;
        if (p.endFrame == 0 && cam.X + 8 > pos.X && MathF.Abs(cam.Y - pos.Y) < 5)
        {
            p.endFrame = now + p.dice(600) + 300;
            if (p.defaultState == ENEMYMORDICUS || p.defaultState == ENEMYBLOODCAGE) p.endFrame = now + p.dice(400);
        }
        if (p.stateFrame % 10 == 1 && p.endFrame >= 1 && now > p.endFrame && getEnemyActive() < Global.ExtraPlayerCount() + 3)
        {
            p.introState = 0;
            p.setAnimSpeed(1f);
        }
    }

    // Straight onto the ground and into the entrance.
    static void landAndEnter(Player p)
    {
        p.targetObj = p.getClosestEnemy();
        hold(p, 50);
        p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY * 2, 9);
        p.Transform.Position = p.groundPos;
        releaseSent(p, ST_INTRO);
    }

    internal static void stBloodfeather(Player p)
    {
        if (p.defaultState == BOSSLORD) p.blockDizzyFrame = Common.frameCount + 10;
        landAndEnter(p);
    }

    internal static void stAlyssa(Player p)
    {
        if (Global.stageID == 7) p.setMidBoss(TextDB.Translate(DarkClanKey));
        landAndEnter(p);
    }

    // Steps in once a player is close, not before its 101st step.
    internal static void stPierre(Player p)
    {
        if (p.entering) p.playAnim(IntroClip);
        hold(p);
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
        {
            var pl = slots[i];
            if (!present(pl)) continue;
            // Once released in one slot's turn its step count is back to 0, so the later slots leave it be.
            if (p.stateFrame >= 101 && pl!.groundPos.X + 3 > p.Transform.Position.X) releaseSent(p, p.defaultState);
        }
    }

    internal static void stAntonel(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) freezeIntro(p, RopeClip);
        hold(p);
        if (p.endFrame == 0 && MathF.Abs(FollowCam.camPos.Z - p.Transform.Position.Z) < 4) p.endFrame = now + p.dice(400) + 400;
        if (p.endFrame >= 1 && now > p.endFrame) releaseSent(p, ST_INTRO);
    }

    internal static void stBeefeater(Player p)
    {
        if (p.entering)
        {
            p.endFrame = p.dice(500) + 200;
            freezeIntro(p, WaterClip);
        }
        hold(p);
        if (p.stateFrame > p.endFrame) releaseSent(p, ST_INTRO);
    }

    internal static void stHuntress(Player p)
    {
        if (p.entering) p.playAnim(IntroClip);
        p.groundPos = p.Transform.Position;
        var cam = FollowCam.instance;
        if (cam != null && !cam.IsDestroyed && p.stateFrame >= 101 && FollowCam.camPos.X + 5 > p.Transform.Position.X)
            releaseSent(p, ST_SPECIAL0 + 1);
    }
}
