namespace Corvath.Core;

// The player's record: what the record store keeps between runs.
public sealed partial class Global
{
    /// <summary>Length of the stage axis of bestTime.</summary>
    public const int MAX_STAGE_ID = 110;
    /// <summary>Character slots; 1 to 7 are used.</summary>
    public const int MAX_CHAR_ID = 10;
    public const int MAX_CHAR_LV = 20;
    public const int StatCount = 4, EquipSlots = 3, TalentSlots = 5, DifficultyCount = 3;

    public static List<string> charList;
    public static List<string> skinList;
    public static List<Item>[] myItemList;
    public static int[] charLv;
    public static int[] charXP;
    /// <summary>Stat points per character: 0 attack, 1 health, 2 magic, 3 luck.</summary>
    public static int[,] charStat;
    /// <summary>Equipped item id per character: 0 weapon, 1 armour, 2 ring; empty or none: nothing.</summary>
    public static string?[,] charEquip;
    public static int[,] charTalent;
    /// <summary>Best time per [character, stage id, difficulty]; 0: no time.</summary>
    public static int[,,] bestTime;
    public static int bestArenaKills, bestArenaWave;
    /// <summary>Coin ledger: installation id to coins.</summary>
    public static Dictionary<int, int> _myCoins;
    /// <summary>Continue ledger: installation id to continues; a new record starts with 5 under id 0.</summary>
    public static Dictionary<int, int> _myContinue;
    public static string myName;
    public static bool hasRated;
    public static int _myInstallID;

    static List<Item>[] NewItemLists()
    {
        var lists = new List<Item>[MAX_CHAR_ID];
        for (int c = 0; c < lists.Length; c++) lists[c] = new List<Item>();
        return lists;
    }

    static Dictionary<int, int> NewContinueLedger() => new() { [0] = 5 };

    static void ResetRecord()
    {
        charList = new();
        skinList = new();
        myItemList = NewItemLists();
        charLv = new int[MAX_CHAR_ID];
        charXP = new int[MAX_CHAR_ID];
        charStat = new int[MAX_CHAR_ID, StatCount];
        charEquip = new string?[MAX_CHAR_ID, EquipSlots];
        charTalent = new int[MAX_CHAR_ID, TalentSlots];
        bestTime = new int[MAX_CHAR_ID, MAX_STAGE_ID, DifficultyCount];
        bestArenaKills = 0;
        bestArenaWave = 0;
        _myCoins = new();
        _myContinue = NewContinueLedger();
        myName = "";
        hasRated = false;
        _myInstallID = 0;
    }
}
