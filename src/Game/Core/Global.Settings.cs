namespace Corvath.Core;

// Settings: kept in the preferences store, not in the record.
public sealed partial class Global
{
    public const int LocalSlots = 4;

    public static bool hasMusic, hasSound;
    public static int qualityLevel;
    public static int btnLayout;
    public static int btnStyle;
    public static float btnSize;
    /// <summary>Difficulty of the current play: 0, 1 or 2.</summary>
    public static int diffID;
    /// <summary>Difficulty chosen on the title screen; the one that is saved.</summary>
    public static int titleDiffID;
    public static int playCount;
    /// <summary>Character chosen per local slot; slot 0 is saved.</summary>
    public static string[] myCharID;
    /// <summary>Look chosen per local slot: a character name for the base look, else a skin id.</summary>
    public static string[] mySkinID;

    /// <summary>
    /// Whether the window opens with multisampling: the stored quality is good or best (2 and up). The window can
    /// only choose it as it opens, so a change in the settings takes hold at the next start.
    /// </summary>
    public static bool WantsMultisampling() => Prefs.GetInt("qualityLv", 3) >= 2;

    static string[] NewSlotNames() => new[] { "Julius", "Julius", "Julius", "Julius" };

    static void ResetSettings()
    {
        hasMusic = true;
        hasSound = true;
        qualityLevel = 3;
        btnLayout = 0;
        btnStyle = 0;
        btnSize = 1f;
        diffID = 0;
        titleDiffID = 0;
        playCount = 0;
        myCharID = NewSlotNames();
        mySkinID = NewSlotNames();
    }
}
