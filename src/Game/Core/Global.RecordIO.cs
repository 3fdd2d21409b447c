namespace Corvath.Core;

// Loading and saving the record; the record store is not built yet, so both do nothing for now.
public sealed partial class Global
{
    public static void loadRecord()
    {
    }

    public static void saveRecord(bool syncToServer = true, bool slient = false, Action<bool>? savedCallBack = null)
    {
    }

    /// <summary>Writes one string of the record; the record store takes it over once it exists.</summary>
    static partial void setRecordString(string key, string value);
}
