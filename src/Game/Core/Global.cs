using System.Globalization;
using System.Security.Cryptography;

namespace Corvath.Core;

/// <summary>
/// The static game state: record, settings and run-time flags, with the shared lookups on them.
/// One component in the start scene sets it up; everything else is static.
/// </summary>
public sealed partial class Global : Singleton<Global>, IStart
{
    public const string InstallIdKey = "myInstallID";
    // Templates touched once at start-up so their first use is not the first lookup.
    static readonly string[] preloadNames = { "land0", "land1", "land2", "fxFall1" };

    /// <summary>Actor materials this object hands to the game state; the actors pulse their emission themselves.</summary>
    public Material spriteFlash = new("spriteFlash");
    public Material spriteDefault = Material.Default;
    public Material spriteBlack = new("spriteBlack");

    public override void Awake()
    {
        base.Awake();
        matFlash = spriteFlash;
        matDefault = spriteDefault;
        matBlack = spriteBlack;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        _myInstallID = LoadOrDrawInstallID();
        for (int p = 0; p < myCharID.Length; p++)
        {
            myCharID[p] = "Julius";
            mySkinID[p] = "Julius";
        }
        foreach (var name in preloadNames) Templates.Has(name);
        FillColourTables();
        // The portal edition's switch; off the portal it does nothing.
        Object.AddComponent<ForOriel>();
    }

    public void Start()
    {
        for (int c = 0; c < MAX_CHAR_ID; c++) myItemList[c] = new List<Item>();
        Startup.Run("loading the record", loadRecord);
        Startup.Run("building the item database", Item.initItemDB);
    }

    /// <summary>The stored installation id, or a fresh one in [1, 2147483646] written back at once.</summary>
    static int LoadOrDrawInstallID()
    {
        int id = 0;
        if (IsStored(InstallIdKey))
        {
            id = Prefs.GetInt(InstallIdKey, 0);
            // Id 0 keys the starting continue entry; a stored 0 or less cannot be this device's own.
            if (id < 1) Prefs.NoteReset(InstallIdKey, "unusable, a new one is drawn");
        }
        if (id < 1) id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        Prefs.SetInt(InstallIdKey, id);
        return id;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static Global() => ResetStatics();
#pragma warning restore CS8618

    /// <summary>Every static of the game state at its start value: at start-up, and before each test.</summary>
    internal static void ResetStatics()
    {
        ResetSettings();
        ResetRecord();
        ResetRuntime();
        ResetSaveQueue();
    }
}
