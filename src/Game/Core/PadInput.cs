namespace Corvath.Core;

/// <summary>
/// The gamepad layer: four pad players (one per local slot) whose buttons and sticks are asked for by
/// action name. Each pad player reads one physical pad, by default the pad of the same number.
/// </summary>
public static class PadInput
{
    public const int PlayerCount = InputState.PadCount;
    /// <summary>Stick values closer to rest than this read as 0, so a worn stick does not walk a fighter.</summary>
    public const float DeadZone = 0.2f;

    static readonly int[] padOfPlayer = new int[PlayerCount];

    /// <summary>The engine reads pads from the first frame on.</summary>
    public static bool isReady => true;

    /// <summary>Pads connected now.</summary>
    public static int connectedCount
    {
        get
        {
            int n = 0;
            for (int p = 0; p < InputState.PadCount; p++) if (Input.PadConnected(p)) n++;
            return n;
        }
    }

    /// <summary>Lets pad player <paramref name="player"/> read physical pad <paramref name="pad"/>.</summary>
    public static void Assign(int player, int pad)
    {
        if ((uint)player >= PlayerCount || (uint)pad >= InputState.PadCount) { Log.Dev("PadInput.Assign out of range"); return; }
        padOfPlayer[player] = pad;
    }

    public static int PadOf(int player) => (uint)player < PlayerCount ? padOfPlayer[player] : -1;

    /// <summary>The physical button of a button action; None for names that are no button.</summary>
    public static PadButton ButtonOf(string name) => name switch
    {
        "LEFT" => PadButton.DpadLeft,
        "RIGHT" => PadButton.DpadRight,
        "UP" => PadButton.DpadUp,
        "DOWN" => PadButton.DpadDown,
        "A" => PadButton.FaceLeft,
        "B" => PadButton.FaceDown,
        "X" => PadButton.FaceUp,
        "Y" => PadButton.FaceRight,
        "S" => PadButton.RightTrigger,
        "L" => PadButton.LeftBumper,
        "R" => PadButton.RightBumper,
        "PAUSE" => PadButton.Start,
        // The menus' confirm: the bottom face button, as players expect of a pad.
        "SELECT" => PadButton.FaceDown,
        "BACK" => PadButton.FaceRight,
        _ => PadButton.None,
    };

    public static bool GetButton(int player, string name)
    {
        var b = ButtonOf(name);
        return b != PadButton.None && Input.GetPadButton(PadOf(player), b);
    }

    public static bool GetButtonDown(int player, string name)
    {
        var b = ButtonOf(name);
        return b != PadButton.None && Input.GetPadButtonDown(PadOf(player), b);
    }

    public static bool GetAnyButton(int player)
    {
        int pad = PadOf(player);
        for (var b = PadButton.None + 1; b < PadButton.Count; b++)
            if (Input.GetPadButton(pad, b)) return true;
        return false;
    }

    /// <summary>
    /// The analogue value of an action, -1 to 1. The input sources read the move actions crossed
    /// (x from "Move Vertical"), so "Move Vertical" follows the left stick's x and "Move Horizontal"
    /// its y, up positive. A button action reads 1 while held.
    /// </summary>
    public static float GetAxis(int player, string name)
    {
        int pad = PadOf(player);
        switch (name)
        {
            case "Move Vertical": return Dead(Input.GetPadAxis(pad, PadAxis.LeftX));
            case "Move Horizontal": return Dead(-Input.GetPadAxis(pad, PadAxis.LeftY));
            default: return GetButton(player, name) ? 1f : 0f;
        }
    }

    static float Dead(float v)
    {
        if (!float.IsFinite(v) || MathF.Abs(v) < DeadZone) return 0f;
        return Math.Clamp(v, -1f, 1f);
    }

    static PadInput() => ResetStatics();

    /// <summary>Each pad player reads the pad of its own number.</summary>
    internal static void ResetStatics()
    {
        for (int i = 0; i < PlayerCount; i++) padOfPlayer[i] = i;
    }
}
