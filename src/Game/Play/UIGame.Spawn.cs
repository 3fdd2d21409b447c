namespace Corvath.Play;

// The local players' entry into a single-player stage at the loop's first step, and the desktop's ways
// to join a stage started directly: a second keyboard player, and gamepads connected during play.
public sealed partial class UIGame
{
    public const float SlotSpacing = 1.5f;

    /// <summary>Player 1's input source in a stage started directly (the harness may pick the touch controls).</summary>
    public static int launchControl;
    /// <summary>Player 1's character in a stage started directly; empty: the one the record holds.</summary>
    public static string launchChar;
    /// <summary>In a stage started directly with no slot in use, the second keyboard layout takes slot 1.</summary>
    public static bool launchSecondKeyboard;

    readonly bool[] padTaken = new bool[InputState.PadCount];

    static bool HoldsFighter(int slot)
    {
        var p = Player.plrLocal[slot];
        return p != null && !p.IsDestroyed;
    }

    void ApplyLaunchChoices()
    {
        if (!string.IsNullOrEmpty(launchChar))
        {
            Global.myCharID[0] = launchChar;
            Global.mySkinID[0] = launchChar;
        }
        bool any = false;
        for (int i = 0; i < Global.myControl.Length; i++) any |= Global.myControl[i] > 0;
        if (!any && launchSecondKeyboard && Global.myControl.Length > 1) Global.myControl[1] = TobCtrl.KEYS1;
    }

    /// <summary>A fighter for every slot in use, in slot order, each a local player with its own input source.</summary>
    void SpawnLocalPlayers()
    {
        var root = Global.RootRoom();
        if (root == null)
        {
            Log.Dev("uiGame: no stage to spawn the players in");
            return;
        }
        var slots = Global.myControl;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == TobCtrl.CONTROLLER0) padTaken[PadInput.PadOf(i)] = true;
            if (slots[i] > 0) SpawnPlayer(root, i);
        }
    }

    static Player? SpawnPlayer(Transform root, int slot)
    {
        string template = Global.CharPrefix + Global.mySkinID[slot];
        var at = Global.GetSpawnPos() + new Vector3(SlotSpacing * slot, 0, 0);
        var o = Templates.Spawn(template, at, Quaternion.Identity, root.Object);
        var p = o?.GetComponent<Player>();
        if (p == null)
        {
            if (o != null) o.Destroy();
            Log.Dev("no fighter template " + template + " for player " + Num(slot + 1));
            return null;
        }
        p.objectID = Global.getMyPlayerID() + "_" + Num(slot);
        p.nickName = slot >= 1 ? Global.MyName + Num(slot + 1) : Global.MyName;
        p.addObject();
        p.isSpawned = true;
        o!.Name = GameObj.cleanName(o.Name);
        var ctrl = o.AddComponent<TobCtrl>();
        ctrl.type = Global.myControl[slot];
        ctrl.controllerID = slot;
        p.ctrl = ctrl;
        p.SetMyPlayer();
        return p;
    }

    // A pad connected while a stage started directly is played joins in the next free slot.
    void JoinNewPads()
    {
        if (!Global.isStandalone || Global.isMulti || stateFrame < 2) return;
        for (int pad = 0; pad < InputState.PadCount; pad++)
        {
            if (padTaken[pad] || !Engine.Input.PadConnected(pad)) continue;
            int slot = Array.IndexOf(Global.myControl, 0);
            if (slot < 0) return;
            var root = Global.RootRoom();
            if (root == null) return;
            padTaken[pad] = true;
            Global.myControl[slot] = TobCtrl.CONTROLLER0;
            PadInput.Assign(slot, pad);
            Log.Dev("gamepad " + Num(pad) + " joins as player " + Num(slot + 1));
            SpawnPlayer(root, slot);
        }
    }

    static void ResetSpawn()
    {
        launchControl = TobCtrl.KEYS0;
        launchChar = "";
        launchSecondKeyboard = true;
    }
}
