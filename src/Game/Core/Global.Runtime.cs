namespace Corvath.Core;

// Run-time state: never saved.
public sealed partial class Global
{
    public static readonly Vector3 DefaultMapPos = new(-11f, 0.3f, -18f);

    public static int stageID;
    /// <summary>No title, lobby or world map has run: a stage was started directly.</summary>
    public static bool isStandalone;
    public static bool isMulti;
    public static bool isReplay, isRecord;
    /// <summary>The current stage run started at its beginning.</summary>
    public static bool isBeginStage;
    /// <summary>Hides damage numbers, combo counters, health bars and similar clutter.</summary>
    public static bool isHideClutter;
    /// <summary>The record has been loaded; saving is refused until then.</summary>
    public static bool isSaveRecordLoaded;
    public static bool isThisVersionBeta;
    /// <summary>The portal edition is running.</summary>
    public static bool isOriel;
    /// <summary>Root of the current screen (HUD or menu).</summary>
    public static SceneObject? objUI;
    /// <summary>Root of the current stage, named "stage" and its number.</summary>
    public static SceneObject? rootRoom;
    /// <summary>Current overlay screen (game over, stage clear, arena result).</summary>
    public static SceneObject? objOverlay;
    public static SceneObject? mainCam;
    public static Engine.Camera? currentCam;
    /// <summary>Input source type per local slot; above 0: the slot is in use.</summary>
    public static int[] myControl;
    public static float[] totalDamage;
    public static int[] totalDeath;
    /// <summary>Play time of the run and of the current stage, in seconds.</summary>
    public static float timeUsed, timeUsedStage;
    public static int stageClearCount;
    public static Vector3 spawnPos;
    public static Vector3 lastValidPos;
    public static Vector3 spawnPosMulti;
    public static Vector3 mapPos;
    /// <summary>Colour per player number; filled when the game state object is created.</summary>
    public static ColorF[] plrColor;
    /// <summary>Colour per element: 0 fire (and any other), 1 lightning, 2 dizzy, 3 poison, 4 shadow.</summary>
    public static ColorF[] elementColor;
    public static Material? matFlash, matDefault, matBlack;
    /// <summary>Recently used online rooms, oldest first.</summary>
    public static List<string> prevRooms;
    public static string _myPlayerID, _myHostID;

    static void FillColourTables()
    {
        plrColor[0] = new ColorF(0.1f, 0.65f, 1f);
        plrColor[1] = new ColorF(1f, 0.4f, 0f);
        plrColor[2] = new ColorF(0.3f, 1f, 0f);
        // Blue above 1 is how player 4's colour has always been set.
        plrColor[3] = new ColorF(0f, 0.8f, 3f);
        plrColor[4] = new ColorF(1f, 0.8f, 0f);
        plrColor[5] = new ColorF(1f, 1f, 1f);
        elementColor[0] = new ColorF(1f, 0.5f, 0f);
        elementColor[1] = new ColorF(0f, 0.7f, 1f);
        elementColor[2] = new ColorF(1f, 1f, 1f);
        elementColor[3] = new ColorF(0.2f, 1f, 0f);
        elementColor[4] = new ColorF(0.5f, 0f, 1f);
    }

    static void ResetRuntime()
    {
        stageID = 1;
        isStandalone = true;
        isMulti = false;
        isReplay = false;
        isRecord = false;
        isBeginStage = false;
        isHideClutter = false;
        isSaveRecordLoaded = false;
        isThisVersionBeta = !Common.RELEASE_BUILD;
        isOriel = false;
        objUI = null;
        rootRoom = null;
        objOverlay = null;
        mainCam = null;
        currentCam = null;
        myControl = new int[LocalSlots];
        totalDamage = new float[LocalSlots];
        totalDeath = new int[LocalSlots];
        timeUsed = 0;
        timeUsedStage = 0;
        stageClearCount = 0;
        spawnPos = Vector3.Zero;
        lastValidPos = Vector3.Zero;
        spawnPosMulti = Vector3.Zero;
        mapPos = DefaultMapPos;
        plrColor = new ColorF[8];
        elementColor = new ColorF[5];
        matFlash = null;
        matDefault = null;
        matBlack = null;
        prevRooms = new();
        _myPlayerID = "";
        _myHostID = "";
    }
}
