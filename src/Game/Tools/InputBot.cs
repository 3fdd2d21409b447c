namespace Corvath.Tools;

/// <summary>
/// A harness tool, not part of the game: drives player 1 through the first keyboard layout by pressing
/// keys in <see cref="Input.Injected"/>. It walks to the nearest enemy in the camera area (or on to the
/// right when the area is clear), turns to face it and attacks; it continues after a game over (or, with
/// no continue left, restarts the stage) and, when the run is back on the title or the world map, starts the stage again.
/// Bots for players 2 to 4 press a gamepad each. It reads the game state only, so a run with it is as
/// deterministic as the game.
/// </summary>
public sealed class InputBot : Component, IFrame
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
    /// <summary>Depth difference within which the blows still reach (the attack and hurt volumes are 0.8 deep).</summary>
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

    static readonly Key[] ownKeys =
    {
        TobCtrl.Keys0.Left, TobCtrl.Keys0.Right, TobCtrl.Keys0.Up, TobCtrl.Keys0.Down, TobCtrl.Keys0.A,
        TobCtrl.Keys0.B, TobCtrl.Keys0.X, Key.Enter, Key.R,
    };
    static readonly PadButton[] ownButtons =
    {
        PadButton.DpadLeft, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadDown, PadButton.FaceLeft,
        PadButton.FaceDown, PadButton.FaceUp,
    };

    /// <summary>The stage started again when the run returns to the title; 0 for none.</summary>
    public int stage;
    /// <summary>Stage clears seen (each clear screen counted once).</summary>
    public int clears;
    /// <summary>Game-over screens met, each continued (or the stage restarted when no continue was left).</summary>
    public int continues;
    /// <summary>The local player slot driven.</summary>
    public int slot;
    /// <summary>The gamepad pressed for that player; -1: the first keyboard layout.</summary>
    public int pad = -1;

    int frame;
    int turnedAt = -TurnCalm;
    bool backing, backRight;
    int backStuck;
    float lastX;
    uiStageClear? lastClear;
    uiGameOver? lastGameOver;

    /// <summary>Adds the bot to the scene: player 1 alone on the first keyboard layout.</summary>
    public static InputBot Start(Scene scene, int stage)
    {
        UIGame.launchSecondKeyboard = false;
        UIGame.launchControl = TobCtrl.KEYS0;
        var o = scene.CreateObject(ObjectName);
        var bot = o.AddComponent<InputBot>();
        bot.stage = stage;
        return bot;
    }

    /// <summary>
    /// A bot for another local player, on a gamepad it plugs in: the game lets the pad join as it would a
    /// player's. Only player 1's bot answers the game-over screen and starts the stage again.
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

    enum Hand { Left, Right, Up, Down, A, B, X }

    void Hold(Hand h, bool on)
    {
        if (pad < 0) Input.Injected.Keys[(int)ownKeys[(int)h]] = on;
        else Input.Injected.PadButtons[pad, (int)ownButtons[(int)h]] = on;
    }

    static void Hold(Key k, bool on) => Input.Injected.Keys[(int)k] = on;

    void ReleaseAll()
    {
        for (int i = 0; i < ownButtons.Length; i++) Hold((Hand)i, false);
        if (pad < 0) { Hold(Key.Enter, false); Hold(Key.R, false); }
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
            // With no continue left a player restarts the stage instead, which tops the continues up again.
            Hold(Global.myContinue > 0 ? Key.Enter : Key.R, (frame & 1) == 0);
            return;
        }
        if (uiStageClear.isOpen || GameTime.TimeScale <= 0) return;
        var p = Player.plrLocal[slot];
        if (p == null || p.IsDestroyed)
        {
            if (pad < 0 && stage > 0 && !UIGame.hasHUD() && !uiFade.IsRunning && BetweenRuns())
                TitleStart.EnterStage(stage, standalone: true);
            return;
        }
        if (p.hp <= 0) return;
        var target = NearestEnemy(p, out bool inArea);
        var at = p.Transform.Position;
        if (target == null || !inArea)
        {
            // The area is clear: walk on to the right, toward the next one.
            backing = false;
            Hold(Hand.Right, true);
            if (target != null) StepDepth(at.Z, target.Transform.Position.Z);
            return;
        }
        var t = target.Transform.Position;
        float dx = t.X - at.X;
        StepDepth(at.Z, t.Z);
        bool facingRight = p.Transform.LocalScale.X > 0;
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
        // Tap the attack (two frames down, two up, so every press is a new one), leaning toward the foe:
        // with the stick held the press is a plain attack, never a punch on a foe lying on the ground.
        Hold(facingRight ? Hand.Right : Hand.Left, true);
        Hold(Hand.A, (frame & 2) == 0);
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

    // Back on the title, or on the world map a clear leads to.
    static bool BetweenRuns() => Global.objUI is { IsDestroyed: false } ui && (ui.Tag == uiTitle.TemplateName || ui.Tag == uiWorldMap.TemplateName);

    void StepDepth(float z, float targetZ)
    {
        float dz = targetZ - z;
        if (MathF.Abs(dz) > DepthSlack) Hold(dz > 0 ? Hand.Up : Hand.Down, true);
    }

    /// <summary>The nearest living enemy, preferring those inside the current camera area.</summary>
    static GameObj? NearestEnemy(Player p, out bool inArea)
    {
        GameObj? best = null, bestOut = null;
        float bestD = float.MaxValue, bestOutD = float.MaxValue;
        var at = p.Transform.Position;
        var list = GameObj.enemyList;
        bool hasArea = CameraBound.current != null;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null || e.IsDestroyed || e.Object.IsDestroyed || !e.Enabled || !e.Object.ActiveInHierarchy) continue;
            if (e.hp <= 0 || e.teamID == p.teamID) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, at);
            bool inside = !hasArea || CameraBound.inBound(e.Transform.Position + Vector3.UnitY);
            if (inside && d < bestD) { best = e; bestD = d; }
            if (!inside && d < bestOutD) { bestOut = e; bestOutD = d; }
        }
        inArea = best != null;
        return best ?? bestOut;
    }
}
