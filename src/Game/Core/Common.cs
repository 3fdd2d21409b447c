using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Corvath.Core;

/// <summary>The always-present service component: step counters and shared services.</summary>
public sealed partial class Common : Component, IAwake, IFixedStep
{
    public const int MaxCameras = 10;
    const int CameraRefreshSteps = 150;

    public static Common? common;
    /// <summary>Fixed steps since start-up; every timer of the game is measured against it.</summary>
    public static int frameCount;
    /// <summary>Recording clock: advances with frameCount, restarted by the replay recorder and the results screens.</summary>
    public static int gameFrame;
    public static Engine.Camera? currentCamera;
    /// <summary>Step at which the boss music starts; -1: none.</summary>
    public static int bossMusicFrame;
    public static string bossBGM;
    public static readonly bool RELEASE_BUILD = true;
    public static Censor? censor;
    /// <summary>Store page of the maker's other product, opened by the upgrade button.</summary>
    public static string upgradeAppURL;

    // Filled by getCamera every time; kept so the refresh allocates nothing.
    static readonly Engine.Camera?[] cameraList = new Engine.Camera?[MaxCameras];

    public static Common? GetInstance() => common;
    public static int FrameCount() => frameCount;

    // Sound and music live in Common.Sound.cs.
    partial void CreateSoundSources();
    /// <summary>Music volume easing and the boss-music cue of the step.</summary>
    partial void StepMusic();

    public void Awake()
    {
        // The desktop hosts have no screen sleep and no background switch to set.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        common = this;
        Object.AddComponent<TbServer>();
        Object.AddComponent<TbAds>();
        censor = Object.AddComponent<Censor>();
        CreateSoundSources();
        currentCamera = getCamera();
    }

    /// <summary>The counters advance before anything else of the step reads them.</summary>
    public StepPhase Phase => StepPhase.Clock;

    public void FixedStep()
    {
        gameFrame++;
        frameCount++;
        if (frameCount % CameraRefreshSteps == 1) currentCamera = getCamera();
        // A stage started directly takes its number from the loaded stage.
        if (frameCount == 2 && Global.isStandalone) Global.stageID = Global.GetStageID();
        StepMusic();
    }

    /// <summary>
    /// The first ten active cameras in scene order; the last of them with depth 0 or more that is enabled wins,
    /// else the first one listed (or none). Active: an enabled camera on an active object.
    /// </summary>
    public static Engine.Camera? getCamera()
    {
        Array.Clear(cameraList);
        int n = 0;
        var all = Scene.Current.Cameras;
        for (int i = 0; i < all.Count && n < MaxCameras; i++)
            if (all[i].IsLive)
                cameraList[n++] = all[i];
        var choice = cameraList[0];
        for (int i = 0; i < MaxCameras; i++)
        {
            var cam = cameraList[i];
            if (cam != null && cam.Depth >= 0 && cam.Enabled) choice = cam;
        }
        Array.Clear(cameraList);
        currentCamera = choice;
        return choice;
    }

    /// <summary>A routine that waits real seconds (time scale ignored), then calls back once. Start it on your own object.</summary>
    public static IEnumerator DelayAction(float delayTime, Action callback)
    {
        yield return new WaitRealSeconds(delayTime);
        callback?.Invoke();
    }

    public static void TbPrint(string text) => Log.Dev(text);

    static readonly Regex invalidFileNameRun = BuildInvalidFileNameRun();

    static Regex BuildInvalidFileNameRun()
    {
        var set = new StringBuilder();
        foreach (char c in Path.GetInvalidFileNameChars())
            set.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        string cls = "[" + set + "]";
        // Trailing dots (with any invalid characters before them) go too: such names are not usable.
        return new Regex(cls + "*\\.+\\z|" + cls + "+", RegexOptions.CultureInvariant);
    }

    /// <summary>The name with every run of forbidden characters, and any trailing dots, replaced by one "_".</summary>
    public static string MakeValidFileName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        return invalidFileNameRun.Replace(name, "_");
    }

    /// <summary>Screen width over height in whole pixels, the quotient truncated before it becomes a float.</summary>
    public static float AspectRatio()
    {
        int w = (int)Engine.Camera.ScreenSize.X;
        int h = (int)Engine.Camera.ScreenSize.Y;
        if (h <= 0) return 0f;
        return w / h;
    }

    /// <summary>The sprite named exactly <paramref name="name"/> in a sprite group; none when either is unknown.</summary>
    public static Sprite? loadSlicedSprite(string name, string groupName) => SpriteGroups.Find(groupName, name);

    public void btnOpenUpgradeAppURL(string _)
    {
        Log.Dev("links cannot be opened here: " + upgradeAppURL);
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static Common() => ResetStatics();
#pragma warning restore CS8618

    /// <summary>Every static of Common at its start value: at start-up, and before each test.</summary>
    internal static void ResetStatics()
    {
        common = null;
        frameCount = 0;
        gameFrame = 0;
        currentCamera = null;
        bossMusicFrame = -1;
        bossBGM = "bgmboss1";
        censor = null;
        upgradeAppURL = "";
        Array.Clear(cameraList);
        ResetDrawRecorder();
        ResetProbes();
        ResetRandom();
        ResetSound();
        ResetNavigation();
    }
}
