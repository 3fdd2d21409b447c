namespace Corvath.Tools;

/// <summary>
/// A harness tool, not part of the game: drives player 1 through the first keyboard layout by pressing
/// keys in <see cref="Input.Injected"/>. It picks a foe in the camera area (one standing, near, on its lane),
/// lines up with it and attacks; it stands its guard against a blow on the way, spends its skills on a crowd
/// (its super on a boss too) or a foe in front, and slips out along the depth when it is caught between foes.
/// It walks on to the right when the area is clear, continues after a game over (with no continue left it
/// restarts the stage, quits to the world map for more, or on the arena goes to its results, which start the
/// arena again), skips the ending that waits for it and, when the run is back on the title or the world map,
/// starts the stage again: no screen a run reaches holds it for ever. Bots for players 2 to 4 press a gamepad
/// each, joining with its Start as a player would. It reads the game state only, so a run with it is as
/// deterministic as the game.
/// </summary>
public sealed partial class InputBot : Component, IFrame
{
    public const string ObjectName = "inputBot";
    /// <summary>Distance along x within which the bot stops walking and attacks.</summary>
    public const float Reach = 1.4f;
    /// <summary>Depth difference the bot tolerates before it steps up or down.</summary>
    public const float DepthSlack = 0.45f;
    /// <summary>
    /// How far behind the fighter's front a foe may stand before the bot turns. The attack volume sits in
    /// front of the body, so a foe even a little behind is never struck: with a wider slack the bot could
    /// tap A at a foe it overlaps from behind for ever.
    /// </summary>
    public const float FaceSlack = 0.05f;
    /// <summary>Depth difference the bot lines up within before it strikes, well inside the 1.2 its blows reach.</summary>
    public const float AttackDepth = 0.7f;
    /// <summary>
    /// Frames the bot keeps A up after turning: a press within the fighter's back-attack window would spin it
    /// toward where the foe stood at the turn, which after a step past the foe is away from it.
    /// </summary>
    public const int TurnCalm = 11;
    /// <summary>
    /// A foe behind and closer than this along x is not turned to at once: a turn walks the fighter about 0.2,
    /// past such a foe, so the bot first backs off to <see cref="BackOffTo"/>.
    /// </summary>
    public const float MinGap = 0.45f;
    public const float BackOffTo = 0.9f;
    /// <summary>A foe this close (x, depth) counts as pressing the fighter.</summary>
    public const float CrowdX = 3.2f, CrowdZ = 1.4f;
    /// <summary>A foe winding up a blow this close is guarded against rather than struck.</summary>
    public const float GuardX = 3.5f;
    /// <summary>Frames the bot keeps to a slip along the depth once it started one.</summary>
    public const int SlipFrames = 16;

    static readonly Key[] ownKeys =
    {
        TobCtrl.Keys0.Left, TobCtrl.Keys0.Right, TobCtrl.Keys0.Up, TobCtrl.Keys0.Down, TobCtrl.Keys0.A,
        TobCtrl.Keys0.B, TobCtrl.Keys0.X, TobCtrl.Keys0.Y, TobCtrl.Keys0.S, Key.Enter,
    };
    static readonly PadButton[] ownButtons =
    {
        PadButton.DpadLeft, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadDown, PadButton.FaceLeft,
        PadButton.FaceDown, PadButton.FaceUp, PadButton.FaceRight, PadButton.RightTrigger, PadButton.Start,
    };

    /// <summary>The stage started again when the run returns to the title; 0 for none.</summary>
    public int stage;
    /// <summary>The stage is started on its own (at the game's hardest level), not the way a player comes in.</summary>
    public bool standalone = true;
    /// <summary>Stage clears seen (each clear screen counted once).</summary>
    public int clears;
    /// <summary>Game-over screens met, each continued (or the stage restarted when no continue was left).</summary>
    public int continues;
    /// <summary>The difficulty the bot picks on the title before it starts its stage again there; -1 keeps the pick.</summary>
    public int titlePick = -1;
    /// <summary>The road it picks after stage 5: the main one on to stage 6, or the side one to stage 21.</summary>
    public int road = uiRoute.MainRoute;
    /// <summary>The local player slot driven.</summary>
    public int slot;
    /// <summary>The gamepad pressed for that player; -1: the first keyboard layout.</summary>
    public int pad = -1;

    int frame;
    int turnedAt = -TurnCalm;
    bool backing, backRight;
    int backStuck;
    float lastX;
    int slipUntil = -1;
    bool slipUp;
    uiStageClear? lastClear;
    uiGameOver? lastGameOver;

    /// <summary>Adds the bot to the scene: player 1 on the first keyboard layout.</summary>
    public static InputBot Start(Scene scene, int stage)
    {
        UIGame.launchControl = TobCtrl.KEYS0;
        var o = scene.CreateObject(ObjectName);
        var bot = o.AddComponent<InputBot>();
        bot.stage = stage;
        return bot;
    }

    /// <summary>
    /// Enters a stage the way a player does after the menus: not on its own, on the record's difficulty, player 1
    /// on the first keyboard layout as the launch's character, with the continues the world map (or the road
    /// straight into stage 1) gives back. False when there is no such stage.
    /// </summary>
    public static bool EnterAsPlayer(int stage)
    {
        Global.isStandalone = false;
        ScreenFlow.newRun();
        ScreenFlow.refillContinues();
        if (Global.myControl[0] == 0) Global.myControl[0] = TobCtrl.KEYS0;
        if (!string.IsNullOrEmpty(UIGame.launchChar)) Global.myCharID[0] = Global.mySkinID[0] = UIGame.launchChar;
        return TitleStart.EnterStage(stage);
    }

    /// <summary>
    /// A bot for another local player, on a gamepad it plugs in: the pad joins with its Start, as a player's
    /// does. Only player 1's bot answers the game-over screen and starts the stage again.
    /// </summary>
    public static InputBot StartOnPad(Scene scene, int slot, int pad)
    {
        var o = scene.CreateObject(ObjectName + slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var bot = o.AddComponent<InputBot>();
        bot.slot = slot;
        bot.pad = pad;
        Input.Injected.PadConnected[pad] = true;
        return bot;
    }

    /// <summary>The bot lets go of its player: its keys come up and it leaves the scene.</summary>
    public static void Stop(InputBot bot)
    {
        bot.ReleaseAll();
        bot.Object.Destroy();
    }

    enum Hand { Left, Right, Up, Down, A, B, X, Y, S, Menu }

    void Hold(Hand h, bool on)
    {
        if (pad < 0) Input.Injected.Keys[(int)ownKeys[(int)h]] = on;
        else Input.Injected.PadButtons[pad, (int)ownButtons[(int)h]] = on;
    }

    bool Held(Hand h) => pad < 0 ? Input.Injected.Keys[(int)ownKeys[(int)h]] : Input.Injected.PadButtons[pad, (int)ownButtons[(int)h]];

    static void Hold(Key k, bool on) => Input.Injected.Keys[(int)k] = on;

    // A button held two frames and left up two, so that every press is a new one.
    void Tap(Hand h) => Hold(h, (frame & 2) == 0);

    void ReleaseAll()
    {
        for (int i = 0; i < ownButtons.Length; i++) Hold((Hand)i, false);
        if (pad < 0) ReleaseScreenKeys();
    }

    public void Frame()
    {
        frame++;
        ReleaseAll();
        if (uiStageClear.isOpen && !ReferenceEquals(uiStageClear.instance, lastClear))
        {
            lastClear = uiStageClear.instance;
            clears++;
        }
        if (uiGameOver.isOpen)
        {
            if (pad >= 0) return;
            if (!ReferenceEquals(uiGameOver.instance, lastGameOver)) { lastGameOver = uiGameOver.instance; continues++; }
            Hold(GameOverWay(), (frame & 1) == 0);
            return;
        }
        if (pad < 0 && OnCharacterScreens()) return;
        if (PickRoad()) return;
        if (uiStageClear.isOpen || GameTime.TimeScale <= 0) return;
        var p = Player.plrLocal[slot];
        if (p == null || p.IsDestroyed)
        {
            // A pad nobody plays with joins with its Start once the stage runs.
            if (pad >= 0 && UIGame.hasHUD() && UIGame.instance!.Object.ActiveSelf) Tap(Hand.Menu);
            if (pad < 0 && SkipEnding()) return;
            if (pad < 0 && stage > 0 && !UIGame.hasHUD() && !uiFade.IsRunning && BetweenRuns())
            {
                if (PickOnTitle()) return;
                if (standalone) TitleStart.EnterStage(stage, standalone: true);
                else EnterAsPlayer(stage);
            }
            return;
        }
        if (p.hp <= 0) return;
        // A grab stands at its knee until A is pressed: with the foe held already beaten (out of the fight, so
        // never the target) nothing else would press it, and the fighter would hold it for ever.
        if (p.state == GameObj.ST_GRAB)
        {
            Tap(Hand.A);
            return;
        }
        Fight(p);
        KeepOutOfHarm(p);
    }

    void Fight(Player p)
    {
        SiegeLook();
        var target = Scan(p, out bool inArea, out int left, out int right, out var windingUp, out var striking);
        if (Evade(p, Threat(striking, inArea ? target : null))) return;
        if (FightAloft(p, inArea ? target : null)) return;
        var at = p.Transform.Position;
        if (SiegeDodge(p, at)) return;
        if (target == null || !inArea)
        {
            backing = false;
            if (PauseToSpend(p)) return;
            if (HoldLine(out var line))
            {
                // On the siege it holds its ground at the gate, where the allies fight beside it.
                if (SiegeRoute(at, line, p.Transform.LocalScale.X > 0)) return;
                if (MathF.Abs(at.X - line.X) > MinGap) Hold(at.X < line.X ? Hand.Right : Hand.Left, true);
                StepDepth(at.Z, line.Z);
                return;
            }
            // The area is clear: walk on to the right, toward the next one.
            Hold(Hand.Right, true);
            if (target != null) StepDepth(at.Z, target.Transform.Position.Z);
            return;
        }
        bool facingRight = p.Transform.LocalScale.X > 0;
        int near = left + right;
        if (UseSkills(p, target, near, facingRight)) return;
        if (frame < slipUntil || (left > 0 && right > 0))
        {
            Slip(p, at);
            return;
        }
        if (windingUp != null && p.isPlayerBlock && p.state == GameObj.ST_STAND)
        {
            // Stand the guard, facing the blow: the character blocks what comes from the front.
            float wx = windingUp.Transform.Position.X - at.X;
            if ((wx > 0) != facingRight && MathF.Abs(wx) > MinGap) Walk(wx > 0, facingRight);
            return;
        }
        Strike(p, target, facingRight);
    }

    // Up or down along the depth, toward the middle of the area, out from between the foes; never past the
    // area's depth, where the ground may end.
    void Slip(Player p, Vector3 at)
    {
        var area = CameraBound.current;
        float lo = -4, hi = 4;
        if (area != null && !area.IsDestroyed)
        {
            var b = area.bounds;
            lo = b.Min.Z + area.clipZ + 1;
            hi = b.Max.Z - area.clipZ - 1;
        }
        if (frame >= slipUntil)
        {
            slipUp = at.Z < (lo + hi) * 0.5f;
            slipUntil = frame + SlipFrames;
        }
        if ((slipUp && at.Z >= hi) || (!slipUp && at.Z <= lo))
        {
            slipUntil = frame;
            return;
        }
        Hold(slipUp ? Hand.Up : Hand.Down, true);
    }

    // The crowd skill on two or more foes close by (Bishop's on himself, hurt), the super on a crowd or a boss in
    // reach, skill X on a foe straight ahead.
    bool UseSkills(Player p, GameObj target, int near, bool facingRight)
    {
        if (!(p.state == p.defaultState || p.state == GameObj.ST_ATTACK)) return false;
        int level = Level(p);
        var d = target.Transform.Position - p.Transform.Position;
        bool bossNear = IsBoss(target) && MathF.Abs(d.X) < CrowdX && MathF.Abs(d.Z) < CrowdZ && !Lying(target);
        if (level > 1 && p.chargeY >= 0.99f && (near >= 2 || (HealsWithY(p) && p.hp < p.maxHP * HealBelow)))
        {
            Tap(Hand.Y);
            return true;
        }
        if (level > 2 && p.chargeS >= 0.99f && (near >= 2 || bossNear))
        {
            Tap(Hand.S);
            return true;
        }
        bool ahead = facingRight ? d.X > 0.3f : d.X < -0.3f;
        if (p.chargeX >= 0.99f && ahead && MathF.Abs(d.X) < 4.5f && MathF.Abs(d.Z) < AttackDepth && !Lying(target))
        {
            Tap(Hand.X);
            return true;
        }
        return false;
    }

    /// <summary>Bishop's crowd skill heals his side too: he spends it on himself once he is hurt.</summary>
    static bool HealsWithY(Player p) => p.charNo == BishopNo;

    static readonly int BishopNo = Global.getCharNo("Bishop");
    const float HealBelow = 0.6f;

    static bool IsBoss(GameObj e) => e.isBoss || GameObj.midBossList.Contains(e);

    static int Level(Player p)
    {
        var lv = Global.charLv;
        return p.charNo >= 0 && p.charNo < lv.Length ? lv[p.charNo] : 0;
    }

    void Strike(Player p, GameObj target, bool facingRight)
    {
        var at = p.Transform.Position;
        var t = target.Transform.Position;
        if (SiegeRoute(at, t, facingRight)) return;
        float dx = t.X - at.X;
        if (MathF.Abs(dx) > Reach && GoRound(p, dx, t.Z)) return;
        StepDepth(at.Z, t.Z);
        if (MathF.Abs(dx) > Reach)
        {
            Walk(dx > 0, facingRight);
            return;
        }
        // Off the foe's depth the blows pass it by, and tapping A would keep the combo (and the fighter)
        // where it is: leave A up until the step up or down has lined the two up.
        if (MathF.Abs(t.Z - at.Z) > AttackDepth) return;
        if (backing && BackOff(dx, at.X, facingRight)) return;
        if ((dx > FaceSlack && !facingRight) || (dx < -FaceSlack && facingRight))
        {
            if (MathF.Abs(dx) < MinGap)
            {
                backing = true;
                backRight = dx < 0;
                backStuck = 0;
                lastX = at.X;
            }
            Walk(backing ? backRight : dx > 0, facingRight);
            return;
        }
        // Waiting out the back-attack window with the stick let go, so the fighter does not walk into the foe.
        if (frame - turnedAt < TurnCalm) return;
        // Tap the attack, leaning toward the foe: with the stick held the press is a plain attack, never a
        // punch on a foe lying on the ground.
        Hold(facingRight ? Hand.Right : Hand.Left, true);
        Tap(Hand.A);
    }

    // Walks away until the foe is far enough off; at a wall or an area edge it goes past the foe instead.
    bool BackOff(float dx, float x, bool facingRight)
    {
        bool behindUs = backRight ? dx < 0 : dx > 0;
        if (behindUs && MathF.Abs(dx) >= BackOffTo)
        {
            backing = false;
            return false;
        }
        if (MathF.Abs(x - lastX) < 0.01f && ++backStuck > 10)
        {
            backRight = !backRight;
            backStuck = 0;
        }
        lastX = x;
        Walk(backRight, facingRight);
        return true;
    }

    void Walk(bool right, bool facingRight)
    {
        if (right != facingRight) turnedAt = frame;
        Hold(right ? Hand.Right : Hand.Left, true);
    }

    // The keys player 1's bot presses on the screens between fights.
    static void ReleaseScreenKeys()
    {
        Hold(Key.R, false);
        Hold(Key.Escape, false);
        Hold(TobCtrl.Keys0.Menu, false);
    }

    /// <summary>
    /// The game-over screen's way on: a continue while one is left. With none, a restart from the stage's start
    /// (R) tops them up again, but one at a checkpoint does not: it leaves a single life there, every time. So a
    /// bot come in as a player then quits (Escape) to the world map, or before a first clear to the title, and
    /// comes back into the stage from its start, the map or the road straight into stage 1 giving the
    /// continues back. The arena offers no restart: its results (Escape) start the arena again by themselves.
    /// </summary>
    Key GameOverWay()
    {
        var screen = uiGameOver.instance!.Object;
        if (Global.myContinue > 0 && UIRect.IsShown(screen.Find(uiGameOver.ContinuePath))) return Key.Enter;
        if (!UIRect.IsShown(screen.Find(uiGameOver.CheckpointPath))) return Key.Escape;
        if (standalone || Checkpoint.checkpointPos == Vector3.Zero) return Key.R;
        stage = Global.stageID;
        return Key.Escape;
    }

    /// <summary>
    /// The ending of player 1's character stays until it is skipped (the difficulty's ending leads on to it by
    /// itself): the bot skips it to the title, where it starts its stage again. One press, not during the fade,
    /// so that no press reaches the title (where Escape asks whether to leave the game).
    /// </summary>
    bool SkipEnding()
    {
        if (Global.objUI is not { IsDestroyed: false } ui || ui.Tag != UIEnding.TemplatePrefix + Global.myCharID[0]) return false;
        if (!uiFade.IsRunning) Hold(Key.Escape, (frame & 1) == 0);
        return true;
    }

    static readonly string[] DifficultyButtons = { "btnNormal", "btnHard", "btnGamer" };

    // On the title, the difficulty to play next is pressed first, as a player picks it; true while that is to do.
    bool PickOnTitle()
    {
        if (titlePick < 0 || titlePick >= DifficultyButtons.Length || Global.diffID == titlePick) return false;
        var title = uiTitle.instance;
        if (title == null || title.IsDestroyed) return false;
        string group = uiTitle.GamerUnlocked() ? "/gamerOn/" : "/gamerOff/";
        var b = title.Object.Find(uiTitle.Area + group + DifficultyButtons[titlePick])?.GetComponent<UIButton>();
        if (b == null || !b.Object.ActiveInHierarchy) return false;
        b.Press();
        return true;
    }

    /// <summary>
    /// After stage 5 the road is picked with left and right while its panel counts down: the bot picks its road
    /// there (a step it took the moment the boss fell may have picked the other). True while the panel counts.
    /// </summary>
    bool PickRoad()
    {
        if (uiRoute.timeLeft <= 0 || !UIGame.hasHUD() || UIGame.instance!.Object.Find(uiRoute.PanelPath) is not { ActiveInHierarchy: true }) return false;
        if (uiRoute.routeID != road) Tap(road == uiRoute.SideRoute ? Hand.Left : Hand.Right);
        return true;
    }

    // Back on the title, or on the world map a clear leads to.
    static bool BetweenRuns() => Global.objUI is { IsDestroyed: false } ui && (ui.Tag == uiTitle.TemplateName || ui.Tag == uiWorldMap.TemplateName);

    void StepDepth(float z, float targetZ)
    {
        float dz = targetZ - z;
        if (MathF.Abs(dz) > DepthSlack) Hold(dz > 0 ? Hand.Up : Hand.Down, true);
    }

    static bool Fighting(GameObj e, Player p) =>
        e != null && !e.IsDestroyed && !e.Object.IsDestroyed && e.Enabled && e.Object.ActiveInHierarchy && e.hp > 0 && e.teamID != p.teamID;

    /// <summary>A foe knocked down: its blows and its body are out of play for a while.</summary>
    static bool Lying(GameObj e) => e.state == e.fallState || e.state == GameObj.ST_LAND || e.state == GameObj.ST_WAKE;

    /// <summary>A foe in a move whose blow is still to come, or on.</summary>
    internal static bool Striking(GameObj e) =>
        e.state is GameObj.ST_ATTACK or GameObj.ST_SKILLX or GameObj.ST_SKILLY or GameObj.ST_UPPER or GameObj.ST_SUPER
        || (e.state > GameObj.ST_SPECIAL0 && e.state <= GameObj.ST_SPECIAL0 + 9);

    /// <summary>
    /// The foe to fight: inside the current camera area when there is one, preferring one on its feet and on
    /// the fighter's lane; else the nearest outside the area (to line up with on the way). In the same pass
    /// (every bot looks over every foe each frame): the foes pressing the fighter on each side, and the
    /// nearest one winding up a blow at it, and the nearest one in a blow near its lane.
    /// </summary>
    static GameObj? Scan(Player p, out bool inArea, out int left, out int right, out GameObj? windingUp, out GameObj? striking)
    {
        GameObj? best = null, bestOut = null;
        float bestScore = float.MaxValue, bestOutD = float.MaxValue, bestGuard = float.MaxValue, bestStrike = float.MaxValue;
        left = right = 0;
        windingUp = striking = null;
        var at = p.Transform.Position;
        var list = GameObj.enemyList;
        bool hasArea = CameraBound.current != null;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!Fighting(e, p)) continue;
            var pos = e.Transform.Position;
            var d = pos - at;
            bool lying = Lying(e);
            if (!lying && InBlow(e, d) && MathF.Abs(d.X) < bestStrike)
            {
                bestStrike = MathF.Abs(d.X);
                striking = e;
            }
            if (!lying && SiegeGuards(e, d) && MathF.Abs(d.X) < bestGuard)
            {
                bestGuard = MathF.Abs(d.X);
                windingUp = e;
            }
            if (!lying && MathF.Abs(d.Z) <= CrowdZ)
            {
                float ax = MathF.Abs(d.X);
                if (ax < CrowdX)
                {
                    if (d.X < 0) left++;
                    else right++;
                }
                if (ax < GuardX && ax < bestGuard && Striking(e) && e.stateFrame <= e.attackDelay + 4)
                {
                    bestGuard = ax;
                    windingUp = e;
                }
            }
            bool inside = (!hasArea || CameraBound.inBound(pos + Vector3.UnitY)) && SiegeInReach(pos, at);
            if (!inside)
            {
                float od = d.LengthSquared();
                if (od < bestOutD) { bestOut = e; bestOutD = od; }
                continue;
            }
            float score = MathF.Abs(d.X) + 2.5f * MathF.Abs(d.Z) + (lying ? 6f : 0f) + TargetBias(e);
            if (score < bestScore) { best = e; bestScore = score; }
        }
        // On the siege, with nothing to meet at its line once every wave has marched, it goes after a champion.
        best ??= SiegeQuarry(p);
        inArea = best != null;
        return best ?? bestOut;
    }
}
