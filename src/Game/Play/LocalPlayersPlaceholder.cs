using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// Stand-in for the HUD's part in getting the local players into a stage, until the HUD exists: once the
/// stage is built it spawns a fighter for every slot in use (its character's template, an input source of
/// the slot's control type, the id player id + "_" + slot) and makes it a local player. With no slot in use
/// (a stage started directly) the two keyboard layouts take slots 0 and 1. A gamepad that is connected later
/// joins in the next free slot. It also advances the stage clocks the fighters read and samples the
/// on-screen controls.
/// </summary>
public sealed class LocalPlayersPlaceholder : Component, IAwake, IFixedStep
{
    public const string HudTemplate = "uiGame";
    const float SlotSpacing = 1.5f;

    bool spawned;
    readonly bool[] padTaken = new bool[InputState.PadCount];

    public void Awake()
    {
        UIGame.showFrame = 0;
        UIGame.stateFrame = 0;
        UIGame.ClearTouch();
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        UIGame.showFrame++;
        UIGame.stateFrame++;
        UIGame.SampleTouch(now);

        var root = Global.RootRoom();
        if (root == null) return;
        if (!spawned)
        {
            spawned = true;
            var slots = Global.myControl;
            bool any = false;
            for (int i = 0; i < slots.Length; i++) any |= slots[i] > 0;
            if (!any)
            {
                slots[0] = TobCtrl.KEYS0;
                slots[1] = TobCtrl.KEYS1;
            }
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] == TobCtrl.CONTROLLER0) padTaken[PadInput.PadOf(i)] = true;
                if (slots[i] > 0) Spawn(root, i);
            }
        }
        JoinNewPads(root);
    }

    void JoinNewPads(Transform root)
    {
        for (int pad = 0; pad < InputState.PadCount; pad++)
        {
            if (padTaken[pad] || !Engine.Input.PadConnected(pad)) continue;
            int slot = Array.IndexOf(Global.myControl, 0);
            if (slot < 0) return;
            padTaken[pad] = true;
            Global.myControl[slot] = TobCtrl.CONTROLLER0;
            PadInput.Assign(slot, pad);
            Log.Dev("gamepad " + pad.ToString(CultureInfo.InvariantCulture) + " joins as player " + (slot + 1).ToString(CultureInfo.InvariantCulture));
            Spawn(root, slot);
        }
    }

    static Player? Spawn(Transform root, int slot)
    {
        string template = Global.CharPrefix + Global.myCharID[slot];
        var at = Global.GetSpawnPos() + new Vector3(SlotSpacing * slot, 0, 0);
        var o = Templates.Spawn(template, at, Quaternion.Identity, root.Object);
        var p = o?.GetComponent<Player>();
        if (p == null)
        {
            if (o != null) o.Destroy();
            Log.Dev("no fighter template " + template + " for player " + (slot + 1).ToString(CultureInfo.InvariantCulture));
            return null;
        }
        p.isSpawned = true;
        p.objectID = Global.getMyPlayerID() + "_" + slot.ToString(CultureInfo.InvariantCulture);
        var ctrl = o!.AddComponent<TobCtrl>();
        ctrl.type = Global.myControl[slot];
        ctrl.controllerID = slot;
        p.SetMyPlayer();
        return p;
    }
}

[RegistersContent(Order = 1000)]
internal static class LocalPlayersPlaceholderContent
{
    internal static void Register()
    {
        // The real HUD registers this screen itself; the stand-in steps aside then.
        if (Templates.Has(LocalPlayersPlaceholder.HudTemplate)) return;
        Templates.Register(LocalPlayersPlaceholder.HudTemplate, static scene =>
        {
            var root = scene.CreateObject(LocalPlayersPlaceholder.HudTemplate);
            root.AddComponent<LocalPlayersPlaceholder>();
            return root;
        });
    }
}
