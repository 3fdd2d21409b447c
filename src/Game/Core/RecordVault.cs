namespace Corvath.Core;

/// <summary>
/// The player's record: typed key/value pairs in one model, stored enciphered as one preferences string,
/// handed to the game server in a compressed, enciphered upload form. Changes live in memory until Save.
/// </summary>
public static class RecordVault
{
    public const string ProdSaveFileName = "savedata.dat.prod";
    public const string BetaSaveFileName = "savedata.dat.beta";
    /// <summary>The key older builds stored the record under.</summary>
    public const string OldSaveFileName = "savedata.dat";
    public const string ObjSuffix = "_Obj";

    static string? saveFileName;
    /// <summary>The current model; none until the first access loads it. The server sync may replace it whole.</summary>
    public static RecordVaultSaveFileModel? _latestData;
    static readonly object writeLock = new();
    static bool storedUnreadable;

    /// <summary>
    /// The stored string was there but could not be read this run (a damaged cipher text, a model text without
    /// its lists): the run starts from an empty model, and the game must not save that over the stored record.
    /// Cleared when a model is stored.
    /// </summary>
    public static bool StoredRecordUnreadable
    {
        get
        {
            _ = Data;
            return storedUnreadable;
        }
    }

    /// <summary>The preferences key of the stored string, fixed on first use.</summary>
    public static string SaveFileName => saveFileName ??= Global.isThisVersionBeta ? BetaSaveFileName : ProdSaveFileName;

    /// <summary>The current model, loaded on first use.</summary>
    internal static RecordVaultSaveFileModel Current => Data;

    static RecordVaultSaveFileModel Data
    {
        get
        {
            if (lateKey != null) WriteLateStamp();
            if (_latestData == null) LoadStored();
            return _latestData!;
        }
    }

    // A stamp that play sets again and again (the experience's, at every hit) is kept as a time and written as
    // text when the record is next used, so a fight does not format the clock. It belongs to the model that was
    // current when it was set: if that model was replaced meanwhile, it is dropped, as it would have gone with it.
    static string? lateKey;
    static DateTime lateTime;
    static RecordVaultSaveFileModel? lateModel;

    /// <summary>Sets a record stamp (see <see cref="DeviceInfo.StampOf"/>) of this time; it reads as set at once.</summary>
    public static void SetStampLater(string key, DateTime time)
    {
        // A newer time of the same stamp replaces the waiting one unwritten.
        if (lateKey != null && lateKey != key) WriteLateStamp();
        if (_latestData == null) LoadStored();
        lateKey = key;
        lateTime = time;
        lateModel = _latestData;
    }

    static void WriteLateStamp()
    {
        var key = lateKey!;
        var model = lateModel;
        lateKey = null;
        lateModel = null;
        if (ReferenceEquals(model, _latestData)) SetString(key, DeviceInfo.StampOf(lateTime));
    }

    static void LoadStored()
    {
        if (Prefs.HasKey(OldSaveFileName))
        {
            Prefs.SetString(BetaSaveFileName, Prefs.GetString(OldSaveFileName, ""));
            Prefs.DeleteKey(OldSaveFileName);
        }
        if (Prefs.HasKey(SaveFileName))
        {
            if (TryReadStored(Prefs.GetString(SaveFileName, ""), out var model, out var error)) _latestData = model;
            else
            {
                storedUnreadable = true;
                Log.Dev("SAVE STRING IN WRONG FORMAT" + error);
            }
        }
        else if (Prefs.HasUnreadableEntry(SaveFileName))
        {
            // The preferences file holds the record, but its entry could not be read there.
            storedUnreadable = true;
            Log.Dev("SAVE STRING IN WRONG FORMAT" + "the preferences entry of the record is unreadable");
        }
        if (_latestData != null && Prefs.Damage != null)
        {
            // It reads as a model, but a value in it does not: the run plays from an empty record beside it.
            _latestData = null;
            storedUnreadable = true;
            Log.Dev("SAVE STRING IN WRONG FORMAT" + "a value of the record cannot be read");
        }
        _latestData ??= new RecordVaultSaveFileModel();
    }

    /// <summary>
    /// The test the preferences make of a file before they load it (see <see cref="Prefs.SoundnessCheck"/>): the
    /// record it holds, when it holds one, deciphers, reads as a model, and every value a load takes from it reads.
    /// A file without a record passes: a first start, or settings saved before any progress.
    /// </summary>
    internal static string? CheckFile(IReadOnlyDictionary<string, PrefsEntry> entries, IReadOnlyCollection<string> unreadableKeys)
    {
        string stored;
        // The stored string a load will read, as LoadStored finds it.
        if (SaveFileName == BetaSaveFileName && entries.TryGetValue(OldSaveFileName, out var old)) stored = old.Kind == 's' ? old.S : "";
        else if (entries.TryGetValue(SaveFileName, out var entry)) stored = entry.Kind == 's' ? entry.S : "";
        else if (unreadableKeys.Contains(SaveFileName)) return "its record entry is unreadable";
        else return null;
        if (!TryReadStored(stored, out var model, out var error)) return "its record is unreadable: " + error;
        if (!Global.CanReadProgress(model, out error)) return "its record holds a value that cannot be read: " + error;
        return null;
    }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void GuardPreferences() => Prefs.SoundnessCheck = CheckFile;

    /// <summary>
    /// The player chose to start afresh after the stored record could not be read: the unreadable model is dropped
    /// and an empty one made current. The preferences hold the damaged string until the next save replaces it.
    /// </summary>
    internal static void ForgetUnreadable()
    {
        lateKey = null;
        lateModel = null;
        _latestData = new RecordVaultSaveFileModel();
        storedUnreadable = false;
    }

    static bool TryReadStored(string stored, out RecordVaultSaveFileModel model, out string error)
    {
        model = new RecordVaultSaveFileModel();
        return EncDec.TryDecrypt(stored, out var text, out error) && RecordVaultSaveFileModel.TryParse(text, out model, out error);
    }

    static bool TryReadUpload(string upload, out RecordVaultSaveFileModel model, out string error)
    {
        model = new RecordVaultSaveFileModel();
        return EncDec.TryDecrypt(upload, out var compressed, out error)
            && CompressString.StringCompressor.TryDecompressString(compressed, out var text, out error)
            && RecordVaultSaveFileModel.TryParse(text, out model, out error);
    }

    // Nothing reads the plain preferences copies back; they stay beside the record as they always have.
    public static void SetString(string key, string value)
    {
        value ??= "";
        Prefs.SetString(key, value);
        Data.SetString(key, value);
    }

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Data.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Dev("record float " + key + " is not a finite number; not set");
            return;
        }
        Prefs.SetFloat(key, value);
        Data.SetFloat(key, value);
    }

    public static void SetBool(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Data.SetBool(key, value);
    }

    /// <summary>The first value of this key; a null default gives null without looking.</summary>
    public static string? GetString(string key, string? defaultValue)
    {
        if (defaultValue == null) return null;
        return Data.TryGetString(key, out var v) ? v : defaultValue;
    }

    public static int GetInt(string key, int defaultValue) => Data.TryGetInt(key, out var v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue) => Data.TryGetFloat(key, out var v) ? v : defaultValue;
    public static bool GetBool(string key, bool defaultValue) => Data.TryGetBool(key, out var v) ? v : defaultValue;

    public static bool HasKeyForString(string key) => Data.HasKeyForString(key);
    public static bool HasKeyForInt(string key) => Data.HasKeyForInt(key);
    public static bool HasKeyForFloat(string key) => Data.HasKeyForFloat(key);
    public static bool HasKeyForBool(string key) => Data.HasKeyForBool(key);
    public static bool HasKey(string key) => Data.HasKey(key);

    public static void DeleteString(string key) => Data.DeleteString(key);
    public static void DeleteInt(string key) => Data.DeleteInt(key);
    public static void DeleteFloat(string key) => Data.DeleteFloat(key);
    public static void DeleteBool(string key) => Data.DeleteBool(key);
    public static void DeleteKey(string key) => Data.DeleteKey(key);

    /// <summary>Keeps a value as the string item key + "_Obj" holding its JSON.</summary>
    public static void SetObject(string key, object? obj)
    {
        var text = RecordJson.Write(obj);
        if (text == null)
        {
            Log.Dev("the record keeps no " + obj!.GetType().Name + " (" + key + ")");
            return;
        }
        SetString(key + ObjSuffix, text);
    }

    /// <summary>
    /// Reads an object value: the default itself when the record has none; otherwise a new value of the
    /// caller's type, possibly of other dimensions. False with the reason when the text is not of that type.
    /// </summary>
    public static bool TryGetObject<T>(string key, T defaultObj, out T value, out string error) =>
        Data.TryGetObject(key, defaultObj, out value, out error);

    /// <summary>As <see cref="TryGetObject"/>, with an unreadable value logged and the default given.</summary>
    public static T GetObject<T>(string key, T defaultObj)
    {
        if (TryGetObject(key, defaultObj, out var value, out var error)) return value;
        Log.Dev("record object " + key + " unreadable: " + error);
        return defaultObj;
    }

    /// <summary>Stores the model: enciphered first, then only the write of the string under the lock. Not flushed.</summary>
    public static void Save() => Store(Data.ToJson());

    static void Store(string modelText)
    {
        var stored = EncDec.Encrypt(modelText);
        lock (writeLock) Prefs.SetString(SaveFileName, stored);
        storedUnreadable = false;
    }

    /// <summary>Stores an empty model and makes a new empty model current; the plain copies stay.</summary>
    public static void DeleteAll()
    {
        var empty = new RecordVaultSaveFileModel();
        Store(empty.ToJson());
        _latestData = empty;
    }

    /// <summary>The upload form of the current model.</summary>
    public static string GetSaveFileAsJson() => UploadFormOf(Data);

    /// <summary>The upload form of a model: its text compressed, then enciphered (the game server writes merged records with it).</summary>
    public static string UploadFormOf(RecordVaultSaveFileModel model) => EncDec.Encrypt(CompressString.StringCompressor.CompressString(model.ToJson()));

    /// <summary>A new model read from an upload form; an empty one when it cannot be read. The current model stays.</summary>
    public static RecordVaultSaveFileModel tempModelFromString(string saveFileText)
    {
        if (TryReadUpload(saveFileText, out var model, out var error)) return model;
        Log.Dev("TEMP MODEL STRING IN WRONG FORMAT " + error);
        return new RecordVaultSaveFileModel();
    }

    /// <summary>Whether an upload form reads as a model, and the model when it does.</summary>
    public static bool TryModelFromString(string saveFileText, out RecordVaultSaveFileModel model, out string error) =>
        TryReadUpload(saveFileText, out model, out error);

    /// <summary>Makes the model of an upload form current; an unreadable form keeps the current model.</summary>
    public static void LoadFromString(string saveFileText)
    {
        if (TryReadUpload(saveFileText, out var model, out var error)) _latestData = model;
        else Log.Dev("SAVE STRING IN WRONG FORMAT" + error);
    }

    /// <summary>Stores a model text as the record and drops the current model so the next access reads it.</summary>
    public static void OverwriteLocalSaveFile(string data)
    {
        // Storing text that cannot be read back would lose the stored record on the next start.
        if (!RecordVaultSaveFileModel.TryParse(data, out _, out var error))
        {
            Log.Dev("OverwriteLocalSaveFile refused, not a record: " + error);
            return;
        }
        Store(data);
        _latestData = null;
    }

    /// <summary>Copies every element whose indices lie inside both arrays; returns the target.</summary>
    public static int[,,] resize3DArray(int[,,] targetArray, int[,,] sourceArray)
    {
        int n0 = Math.Min(targetArray.GetLength(0), sourceArray.GetLength(0));
        int n1 = Math.Min(targetArray.GetLength(1), sourceArray.GetLength(1));
        int n2 = Math.Min(targetArray.GetLength(2), sourceArray.GetLength(2));
        for (int i = 0; i < n0; i++)
            for (int j = 0; j < n1; j++)
                for (int k = 0; k < n2; k++) targetArray[i, j, k] = sourceArray[i, j, k];
        return targetArray;
    }

    internal static void ResetStatics()
    {
        saveFileName = null;
        _latestData = null;
        storedUnreadable = false;
        lateKey = null;
        lateTime = default;
        lateModel = null;
    }
}
