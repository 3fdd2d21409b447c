namespace Corvath.Play;

// The controller's small services: stage and boss music, pause, the boss subtitles and the next
// random item drop.
public sealed partial class UIGame
{
    public const string PauseScreen = "uiCharInventory";

    /// <summary>The step at which the boss subtitles are hidden.</summary>
    public static int hideZodovazeFrame;
    /// <summary>The subtitle panel asked for last.</summary>
    public static string lastZodovazeSub;
    /// <summary>The item last shown by the item-found pop-up.</summary>
    public static Item? lastAddItem;

    /// <summary>The item of the next random drop, none when no drop waits.</summary>
    public Item? drop;
    /// <summary>Steps left before the drop may fall; damage dealt shortens it.</summary>
    public float dropTime;

    /// <summary>The track of the current stage.</summary>
    public static string StageMusicName() => Global.stageID switch
    {
        1 => "bgm1",
        2 => "bgm2",
        SiegeStage => "bgmSiege",
        _ => "bgm" + Num(Global.stageID),
    };

    public static void PlayStageMusic() => Common.PlayMusic(StageMusicName());

    /// <summary>The boss track of the current stage.</summary>
    public static string BossMusicName() => Global.stageID == 10 ? "bgmboss2" : "bgmboss1";

    public static void PlayBossMusic() => Common.PlayMusic(BossMusicName());

    /// <summary>The pause button, and a fighter's menu key: alone the game stands still under the character screen; in co-op the world goes on and the local fighters stand paused.</summary>
    public void btnPause()
    {
        int now = Common.frameCount;
        if (now < blockPauseFrame || now < gameOverFrame) return;
        if (uiGameOverMulti.isOpen || uiGameOver.isOpen || uiStageClear.isOpen || Transition.instance != null) return;
        if (uiInventoryCommon.instance is { IsDestroyed: false } || uiFade.IsRunning) return;
        Common.PlaySound("uiPause");
        if (!Global.isMulti)
        {
            GameTime.TimeScale = 0;
            if (Templates.Spawn(PauseScreen) == null) GameTime.TimeScale = 1;
            return;
        }
        uiCharInventory.loadCount = 0;
        uiFade.showLoad(uiFade.uiFadeBasic, PauseScreen);
        for (int i = 0; i < Player.plrLocal.Length; i++)
        {
            var p = Player.plrLocal[i];
            if (p == null || p.IsDestroyed || !(p.hp > 0)) continue;
            p.setState(GameObj.ST_PLAYERPAUSED);
            p.sendAction(p.state);
        }
    }

    // Escape pauses from the keyboard too; the menu keys and a pad's start reach the pause button through the fighters.
    void PauseKeyFrame()
    {
        if (GameTime.TimeScale > 0 && Input.GetKeyDown(Key.Escape) && !Global.isReplay) btnPause();
    }

    /// <summary>Shows one boss subtitle panel for a while, hiding the others.</summary>
    public static void showZodovazeSub(string name)
    {
        lastZodovazeSub = name ?? "";
        hideZodovazeSub();
        hideZodovazeFrame = Common.frameCount + 250;
        if (!hasHUD()) return;
        var panel = instance!.Layout?.Find("uiZodovaze");
        HudKit.Show(panel, true);
        var sub = panel?.Find(lastZodovazeSub);
        if (sub == null)
        {
            // A line the HUD has no panel for still reads in the player's words.
            HudKit.SetText(panel, "txt", TextDB.Translate(lastZodovazeSub));
            return;
        }
        HudKit.Show(sub, true);
        string language = DeviceInfo.languageCode() ?? "";
        HudKit.Show(sub, "txtJP", !language.StartsWith("zh-", StringComparison.Ordinal));
    }

    /// <summary>Hides every boss subtitle; the panel itself stays as it is.</summary>
    public static void hideZodovazeSub()
    {
        if (!hasHUD()) return;
        var panel = instance!.Layout?.Find("uiZodovaze");
        if (panel == null) return;
        HudKit.SetText(panel, "txt", "");
        foreach (var ch in panel.Children)
            if (ch.Name != "txt") HudKit.Show(ch, false);
    }

    /// <summary>Draws the next random drop afresh: a wait of 3600 to 6000 steps (longer on harder play) and now and then an item.</summary>
    public void shuffleDrop()
    {
        drop = null;
        float r = Common.RndReal(0.8f);
        dropTime = (r + 1.2f) * 60f * 50f;
        if (Global.diffID == 1) dropTime *= 1.4f;
        else if (Global.diffID == 2) dropTime *= 1.6f;
        int roll = Common.RndReal(100);
        if (roll < (Global.diffID == 2 ? 4 : 3)) drop = Item.getDrop();
        if (drop != null && drop.itemID == "sword0") drop = null;
        if (drop != null) Log.Dev("drop=" + drop.itemID + " plrNo=" + Num(Item.dropPlrNo));
    }

    static void ResetServices()
    {
        hideZodovazeFrame = 0;
        lastZodovazeSub = "";
        lastAddItem = null;
    }
}
