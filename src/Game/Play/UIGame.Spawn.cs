namespace Corvath.Play;

// The local players' entry into a single-player stage at the loop's first step, and joining during play:
// a keyboard layout or a gamepad that nobody plays with joins as the next player when its menu key is
// pressed (the second keyboard's "2", a pad's Start).
public sealed partial class UIGame
{
    public const float SlotSpacing = 1.5f;
    public const int MaxLocalPlayers = 4;

    /// <summary>Player 1's input source in a stage started directly (the harness may pick the touch controls).</summary>
    public static int launchControl;
    /// <summary>Player 1's character in a stage started directly; empty: the one the record holds.</summary>
    public static string launchChar;
    /// <summary>
    /// Local players a stage started directly begins with (1 to 4): the first two on the keyboard layouts, the
    /// others on the gamepads connected then.
    /// </summary>
    public static int launchPlayers;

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
        var slots = Global.myControl;
        bool any = false;
        for (int i = 0; i < slots.Length; i++) any |= slots[i] > 0;
        if (any) return;
        int wanted = Math.Clamp(launchPlayers, 1, Math.Min(MaxLocalPlayers, slots.Length));
        slots[0] = launchControl;
        if (wanted >= 2)
        {
            slots[1] = TobCtrl.KEYS1;
            TakeFreeCharacter(1);
        }
        int pad = 0;
        for (int slot = 2; slot < wanted; slot++)
        {
            while (pad < InputState.PadCount && !Engine.Input.PadConnected(pad)) pad++;
            if (pad >= InputState.PadCount)
            {
                Log.Dev("no gamepad for player " + Num(slot + 1) + ": the stage starts with " + Num(slot) + " players");
                break;
            }
            slots[slot] = TobCtrl.CONTROLLER0;
            PadInput.Assign(slot, pad++);
            TakeFreeCharacter(slot);
        }
    }

    /// <summary>
    /// A player who comes in without choosing (a stage started directly, or a join during play) takes the first
    /// character no other local player plays (of the whole cast in a stage started directly, else of the
    /// roster), so that no two players look alike; with every one taken the slot keeps its own.
    /// </summary>
    public static void TakeFreeCharacter(int slot)
    {
        if (!Taken(Global.getCharNo(Global.myCharID[slot]), slot)) return;
        var cast = Global.isStandalone ? null : Global.charList;
        int n = cast?.Count ?? Global.MAX_CHAR_ID;
        for (int i = 0; i < n; i++)
        {
            string name = cast != null ? cast[i] : Global.getCharName(i + 1);
            int c = Global.getCharNo(name);
            if (c <= 0 || Taken(c, slot)) continue;
            Global.myCharID[slot] = Global.mySkinID[slot] = Global.getCharName(c);
            return;
        }
    }

    // Another local slot in use plays the character.
    static bool Taken(int character, int slot)
    {
        for (int i = 0; i < Global.myControl.Length; i++)
            if (i != slot && Global.myControl[i] > 0 && Global.getCharNo(Global.myCharID[i]) == character) return true;
        return false;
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

    // A keyboard layout or a pad nobody plays with joins when its menu key is pressed; nobody joins by himself.
    void JoinByMenuKey()
    {
        if (Global.isMulti || Global.isReplay || stateFrame < 2 || uiStageClear.isOpen || uiGameOver.isOpen) return;
        if (Array.IndexOf(Global.myControl, 0) < 0) return;
        if (!KeyboardInUse(TobCtrl.KEYS0) && Engine.Input.GetKeyDown(TobCtrl.Keys0.Menu)) Join(TobCtrl.KEYS0, -1);
        if (!KeyboardInUse(TobCtrl.KEYS1) && Engine.Input.GetKeyDown(TobCtrl.Keys1.Menu)) Join(TobCtrl.KEYS1, -1);
        for (int pad = 0; pad < InputState.PadCount; pad++)
        {
            if (padTaken[pad] || !Engine.Input.PadConnected(pad)) continue;
            if (Engine.Input.GetPadButtonDown(pad, PadButton.Start)) Join(TobCtrl.CONTROLLER0, pad);
        }
    }

    static bool KeyboardInUse(int layout) => Array.IndexOf(Global.myControl, layout) >= 0;

    /// <summary>A new local player in the next free slot on the input source that asked; the fighter's set-up shows its join marker.</summary>
    public Player? Join(int control, int pad)
    {
        int slot = Array.IndexOf(Global.myControl, 0);
        var root = Global.RootRoom();
        if (slot < 0 || root == null) return null;
        Global.myControl[slot] = control;
        if (control == TobCtrl.CONTROLLER0)
        {
            padTaken[pad] = true;
            PadInput.Assign(slot, pad);
        }
        Log.Dev((control == TobCtrl.CONTROLLER0 ? "gamepad " + Num(pad) : "keyboard " + Num(control - TobCtrl.KEYS0 + 1)) + " joins as player " + Num(slot + 1));
        TakeFreeCharacter(slot);
        return SpawnPlayer(root, slot);
    }

    static void ResetSpawn()
    {
        launchControl = TobCtrl.KEYS0;
        launchChar = "";
        launchPlayers = 1;
    }
}
