namespace Corvath.Core;

// A save asked for inside a fixed step (a level up in a fight) is written after the step, in the same
// iteration's frame: the step stays free of serialising and file work, and the save is the same one, with
// the state at the end of the step. Several asks in one step make one save; a save made in between takes
// the waiting one along.
public sealed partial class Global : IFrame
{
    static bool savePending, savePendingSync, savePendingSilent;

    /// <summary>Whether a save asked for in the last step is still to be written.</summary>
    public static bool IsSavePending => savePending;

    public void Frame()
    {
        FlushPendingSave();
        SaveNotice.Poll();
    }

    /// <summary>Writes the save asked for in the step, if any.</summary>
    public static void FlushPendingSave()
    {
        if (!savePending) return;
        saveRecord(savePendingSync, savePendingSilent);
    }

    // True when the save waits for the end of the step. One asked for with a callback is made at once.
    static bool QueueForAfterStep(bool syncToServer, bool silent, Action<bool>? savedCallBack)
    {
        if (!Engine.Input.InStep || savedCallBack != null) return false;
        savePendingSilent = savePending ? savePendingSilent && silent : silent;
        savePendingSync |= syncToServer;
        savePending = true;
        return true;
    }

    // A save made now writes everything a waiting one would; it takes over its sync.
    static bool TakePendingSync()
    {
        bool sync = savePending && savePendingSync;
        ResetSaveQueue();
        return sync;
    }

    static void ResetSaveQueue()
    {
        savePending = false;
        savePendingSync = false;
        savePendingSilent = false;
    }
}
