using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// The arena results: they close an attempt when the party is wiped, hide the HUD, show the kills and the wave
/// reached, keep the arena bests in the record and fill a table of every player's damage and deaths; 300 steps
/// after they open they restart the arena on every peer that shows them, through the same stage rebuild as the
/// co-op game over, with the party at the pit's start point. A replay being watched is not restarted. While a
/// single-player run is recorded they offer its replay.
/// </summary>
public sealed partial class UIArenaClear : Singleton<UIArenaClear>, IStart, IFixedStep, IFrame
{
    public const string TemplateName = UIGame.ArenaClearTemplate;
    public const string PanelPath = UIGame.SafeArea + "/arenaClear";
    public const string KillsPath = PanelPath + "/txtKillsNumber";
    public const string WavePath = PanelPath + "/txtWaveNumber";
    public const string RowsPath = PanelPath + "/multiScore/entry";
    public const string ReplayPath = UIGame.SafeArea + "/" + uiReplay.OfferName;
    public const int SaveStep = 50, RowsStep = 90, RestartStep = 300;
    /// <summary>A restart within this many steps of the last is ignored.</summary>
    public const int RestartBlockSteps = 500;
    /// <summary>An attempt that reached past this wave earns a continue.</summary>
    public const int ContinueWave = 5;
    public const int ContinueCap = 19;
    /// <summary>Steps the replay's clock moves on at the end of the results.</summary>
    public const int ReplayEndSteps = 300;
    public const int ST_RESULTS = 0, ST_REBUILD = 1;

    /// <summary><see cref="dieRestart"/> is ignored while now is below this step.</summary>
    public static int blockRestartFrame;

    /// <summary>0: results; 1: rebuilding.</summary>
    public int state;
    /// <summary>Steps since the screen started, or since the restart.</summary>
    public int stateFrame;

    static readonly string[] rowNames = { RowsPath + "0", RowsPath + "1", RowsPath + "2", RowsPath + "3" };

    public static bool isOpen => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed;

    // A screen is known to be up from its creation; one that replaces another takes over in its start-up.
    public override void Awake()
    {
        if (!isOpen) instance = this;
    }

    public void Start()
    {
        if (UIGame.hasHUD()) UIGame.instance!.Object.SetActive(false);
        if (isOpen && !ReferenceEquals(instance, this)) instance!.Object.Destroy();
        CameraBound.blockBoundFrame = 0;
        var root = Global.RootRoom()?.Object;
        var spawn = root?.Find("spawnPos");
        if (spawn != null) Global.spawnPosMulti = spawn.Transform.Position;
        instance = this;
        var intro = root?.GetComponentInChildren<Stage1Intro>(includeInactive: true);
        if (intro != null) intro.Object.SetActive(false);
        if (Global.timeUsed < 1) Global.timeUsed = 1;
        if (Global.timeUsedStage < 1) Global.timeUsedStage = 1;
        Checkpoint.checkpointPos = Vector3.Zero;
        // Watching a replay changes nothing in the record.
        if (UIArena.waveNo > ContinueWave && Global.myContinue <= ContinueCap && !Global.isReplay) Global.addMyContinues(1);
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is { IsDestroyed: false } p) Multi.sendPlrScore(p);
        if (Global.isRecord) uiReplay.saveCmd("arenaClear " + Global.getMyPlayerID());
        HudKit.SetText(Object, KillsPath, Num(UIArena.killCount));
        HudKit.SetText(Object, WavePath, Num(UIArena.waveNo));
        HudKit.Show(Object, ReplayPath, uiReplay.offered());
        Common.StopMusic();
    }

    public StepPhase Phase => StepPhase.Controllers;

    public void FixedStep()
    {
        int now = Common.frameCount;
        stateFrame += 1;
        if (state == ST_RESULTS)
        {
            switch (stateFrame)
            {
                case SaveStep:
                    if (Global.isReplay) break;
                    RecordBests(UIArena.killCount, UIArena.waveNo);
                    Global.saveRecord(true, true);
                    break;
                case RowsStep:
                    UpdateDisplay();
                    if (Global.isRecord)
                    {
                        Common.gameFrame += ReplayEndSteps;
                        uiReplay.saveCmd("end");
                    }
                    break;
                case RestartStep:
                    if (!Global.isReplay)
                    {
                        Multi.sendDieRestart();
                        dieRestart();
                    }
                    break;
            }
        }
        else if (stateFrame == 1)
        {
            HudKit.Show(Object, ReplayPath, false);
            uiGameOverMulti.tearDown(now, keepSpawnPos: true);
        }
        else if (stateFrame == 2)
        {
            Object.Destroy();
            uiGameOverMulti.buildStage();
            Multi.sendSpawnPlayer(false);
        }
        UIGame.blockGameOver = now + UIGame.GameOverBlockSteps;
    }

    public void Frame()
    {
        if (Input.GetKeyDown(uiReplay.OfferKey) && !uiFade.IsRunning && UIRect.IsShown(Object.Find(ReplayPath))) btnReplay();
    }

    /// <summary>Leaves the arena to watch the replay of the run.</summary>
    public void btnReplay()
    {
        if (state != ST_RESULTS || !uiReplay.offered()) return;
        uiReplay.watch(Object);
    }

    /// <summary>The best kills and the best wave are kept apart: each is raised only by a larger value of its own.</summary>
    public static void RecordBests(int kills, int wave)
    {
        if (kills > Global.bestArenaKills) Global.bestArenaKills = kills;
        if (wave > Global.bestArenaWave) Global.bestArenaWave = wave;
    }

    /// <summary>Switches the open screen to the rebuild; a restart within 500 steps of the last is ignored.</summary>
    public static void dieRestart()
    {
        int now = Common.frameCount;
        if (now < blockRestartFrame || !isOpen) return;
        blockRestartFrame = now + RestartBlockSteps;
        instance!.state = ST_REBUILD;
        instance.stateFrame = 0;
        Checkpoint.checkpointPos = Global.spawnPosMulti;
        Global.prevRooms.Clear();
        Global.saveRooms();
    }

    /// <summary>Fills the rows of the open screen: every player in the registry, at most four; their targets are cleared.</summary>
    public static void UpdateDisplay()
    {
        if (!isOpen) return;
        var screen = instance!.Object;
        for (int i = 0; i < rowNames.Length; i++) HudKit.Show(screen, rowNames[i], false);
        var map = GameObj.objectMap;
        int k = 0;
        bool filling = true;
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (o == null || o.IsDestroyed || o.Object == null || o.Object.IsDestroyed) continue;
            if (filling && o is Player p && (p.isPlrLocal || p.isOtherPlayer))
            {
                var row = k < rowNames.Length ? screen.Find(rowNames[k]) : null;
                if (row == null) filling = false;
                else
                {
                    row.SetActive(true);
                    HudKit.SetText(row, "txtNameEn", Global.isMulti ? p.nickName : "P" + Num(k + 1));
                    HudKit.SetText(row, "txtDmg", Num((int)MathF.Ceiling(p.totalDamage)));
                    HudKit.SetText(row, "txtDeath", Num(p.totalDeath));
                    k++;
                }
            }
            o.targetObj = null;
        }
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        UIArena.reset();
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics() => blockRestartFrame = 0;

    public override string ToString() => TemplateName;
}
