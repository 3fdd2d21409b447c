namespace Corvath.Tools;

// The bot's character between fights, as a player keeps his: once a stage's area is clear and it has points
// to spend or a talent to take, it pauses with the menu key, goes to the Stats tab and puts the points in one by
// one, then to the Talents tab and takes one in each tier its level opens, and resumes.
public sealed partial class InputBot
{
    /// <summary>Frames between two presses on the character screens, as a hand presses them.</summary>
    public const int ScreenPressFrames = 4;

    int screenPressAt = -ScreenPressFrames;
    int pausedAt = -1;

    /// <summary>Points go only on the story stages, where a player spends them between fights.</summary>
    static bool SpendsPointsHere() => Global.stageID > 0 && Global.stageID < UIGame.ArenaStage;

    /// <summary>Points earned (two a level) and not yet put into a stat that has room for them.</summary>
    static int PointsToSpend(Player p)
    {
        int c = uiInventoryCommon.Row(p.charNo), spent = 0;
        for (int s = 0; s < Global.StatCount; s++) spent += Global.charStat[c, s];
        return NextStat(p.charNo) >= 0 ? Math.Max(0, 2 * Global.charLv[c] - spent) : 0;
    }

    /// <summary>
    /// Nobody near, on its feet, points to spend: the bot presses its menu key (once; the pause opens on the next
    /// step, or not at all while the stage holds pausing back, and then it fights on and comes back to it).
    /// </summary>
    bool PauseToSpend(Player p)
    {
        if (pad >= 0 || !SpendsPointsHere() || p.state != p.defaultState || (PointsToSpend(p) <= 0 && TalentToTake(p.charNo) < 0)) return false;
        if (uiFade.IsRunning || Transition.instance != null || frame - pausedAt < 50) return false;
        pausedAt = frame;
        Hold(TobCtrl.Keys0.Menu, true);
        return true;
    }

    /// <summary>
    /// On a character screen over a stage (the bot's own pause): the Stats tab, a point at a time into the stat
    /// its character wants next, then Resume. False when no such screen is up.
    /// </summary>
    bool OnCharacterScreens()
    {
        var common = uiInventoryCommon.instance;
        if (common == null || common.IsDestroyed || common.Object.IsDestroyPending || Global.RootRoom() == null) return false;
        if (frame - screenPressAt < ScreenPressFrames || uiFade.IsRunning) return true;
        screenPressAt = frame;
        var screen = common.Object;
        var player = Player.plrLocal[slot];
        bool live = player != null && !player.IsDestroyed;
        bool spend = live && PointsToSpend(player!) > 0;
        int tier = live ? TalentToTake(player!.charNo) : -1;
        if (spend)
        {
            if (uiCharStats.instance is { IsDestroyed: false } stats && ReferenceEquals(stats.Object, screen))
                Press(screen, uiCharStats.Stats + StatButtonNames[NextStat(player!.charNo)]);
            else Press(screen, uiInventoryCommon.Area + "groupRight/btnStats");
        }
        else if (tier >= 0)
        {
            if (uiCharTalents.instance is { IsDestroyed: false } talents && ReferenceEquals(talents.Object, screen))
                Press(screen, uiCharTalents.Tier + tier.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/btnTalentAdd0");
            else Press(screen, uiInventoryCommon.Area + "groupRight/btnTalents");
        }
        else Press(screen, uiInventoryCommon.Area + "btnOK");
        return true;
    }

    /// <summary>
    /// The first tier of talents open at character c's level with none taken, where the bot takes the tier's first;
    /// -1 when there is none.
    /// </summary>
    static int TalentToTake(int c)
    {
        int row = uiInventoryCommon.Row(c);
        for (int t = 0; t < uiCharTalents.Tiers; t++)
            if (uiCharTalents.unlocked(t, Global.charLv[row]) && Global.charTalent[row, t] <= 0) return t;
        return -1;
    }

    static readonly int[] LaterStats = { uiInventoryCommon.StatMagic, uiInventoryCommon.StatLuck };
    static readonly string[] StatButtonNames = { "btnStatAttack", "btnStatHealth", "btnStatMagic", "btnStatLuck" };

    static void Press(SceneObject screen, string path)
    {
        var b = screen.Find(path)?.GetComponent<UIButton>();
        if (b != null && b.Object.ActiveInHierarchy) b.Press();
    }

    /// <summary>
    /// The stat character c puts its next point into, under its caps; -1 when all are full. The bot fights with
    /// blows, so health and attack go first, taken in turn; the skills' magic and the luck of critical hits after.
    /// </summary>
    static int NextStat(int c)
    {
        int row = uiInventoryCommon.Row(c);
        int hp = uiInventoryCommon.StatHealth, atk = uiInventoryCommon.StatAttack;
        bool hpOpen = Global.charStat[row, hp] < uiInventoryCommon.StatCap(row, hp);
        bool atkOpen = Global.charStat[row, atk] < uiInventoryCommon.StatCap(row, atk);
        if (hpOpen && (!atkOpen || Global.charStat[row, hp] <= Global.charStat[row, atk])) return hp;
        if (atkOpen) return atk;
        foreach (int s in LaterStats)
            if (Global.charStat[row, s] < uiInventoryCommon.StatCap(row, s)) return s;
        return -1;
    }
}
