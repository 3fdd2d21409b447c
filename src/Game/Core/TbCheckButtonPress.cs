namespace Corvath.Core;

/// <summary>
/// Gamepad shortcuts (and Escape) for a button: any of the four players pressing a flagged input presses it,
/// while its screen is topmost, no fade runs, the shared click block has run out and no modal pop-up is
/// open (unless the button belongs to one). A keyboard player's keys count as the pad buttons in their
/// place. The child "controller", the pad glyph, shows only while a gamepad is connected.
/// </summary>
public sealed class TbCheckButtonPress : Component, IStart, IFrame, IApplicationPause
{
    public const string GlyphName = "controller";

    /// <summary>Real time until which no hotkey clicks; one block for every hotkey button.</summary>
    public static float blockFastClicks;

    public SceneObject? controler;
    public Vector3 orgScale;
    public bool isDebug;
    public bool isAPopup;
    public bool PressTop, PressLeft, PressX, PressB, PressY, PressA, PressL, PressR, PressMenu, PressSelect, PressEsc, PressBack;
    public bool PressDeviceHomeButton;

    public void Start()
    {
        controler = Object.Find(GlyphName);
        if (controler == null) return;
        orgScale = controler.Transform.LocalScale;
        controler.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>A modal pop-up of some screen is open.</summary>
    public static bool isPopupVisable() =>
        // The settings, lobby, character, shop and accounts screens join this list as they are built.
        uiCharSelect.isPopupVisable()
        || uiTitle.isPopupVisable()
        || uiCharInventory.isPopupVisable()
        || uiCharStats.isPopupVisable()
        || uiCharTalents.isPopupVisable()
        || uiLobby.isPopupVisable()
        || uiAccounts.isPopupVisable()
        || uiSettings.isPopupVisable()
        || uiShop.isPopupVisable()
        || LocalAdCard.isPopupVisable();

    /// <summary>The root of the topmost UI element at this button's centre; none when nothing is there.</summary>
    public SceneObject? GetTopLayer()
    {
        var rect = Object.GetComponentInParent<UIRect>();
        if (rect == null) return null;
        return UIRaycast.Topmost(rect.ScreenCenter(Engine.Camera.ScreenSize), Object.Scene)?.Root;
    }

    public void Frame()
    {
        ShowGlyph();
        if (uiFade.IsRunning) return;
        int player = PressingPlayer();
        if (player < 0) return;
        var top = GetTopLayer();
        if (top == null || top.Name != Object.Root.Name) return;
        float now = (float)GameTime.RealTimeSinceStartup;
        if (blockFastClicks >= now) return;
        bool popup = isPopupVisable();
        if (popup && !isAPopup) return;
        uiCharSelect.playerNo = player;
        uiCharInventory.playerNo = player;
        blockFastClicks = now + Common.ClickBlockSeconds;
        // One press clicks once: the navigation's confirm of the same press is spent too.
        Common.blockFastClicks = Math.Max(Common.blockFastClicks, blockFastClicks);
        Log.Dev("ButtonPress Invoke " + Object.Name + " isPopupVisable:" + (popup ? "True" : "False") + " | isAPopup:" + (isAPopup ? "True" : "False"));
        GetComponent<UIButton>()?.Press();
    }

    void ShowGlyph()
    {
        if (controler == null || controler.IsDestroyed || !PadInput.isReady) return;
        bool pad = PadInput.connectedCount > 0;
        var want = pad ? orgScale : Vector3.Zero;
        if (controler.Transform.LocalScale == want) return;
        controler.Transform.LocalScale = want;
        if (isDebug) Log.Dev(Object.Name + " isHiddenWhenNoGamepadConnected " + (pad ? "show" : "hide"));
    }

    // The first player, 0 to 3, one of whose flagged inputs fired in this frame; -1 for none. Escape is
    // tested in every player's turn, so it is credited to player 0.
    int PressingPlayer()
    {
        for (int p = 0; p < 4; p++)
        {
            if (PressTop && Fired(p, "Y")) return p;
            if (PressLeft && Fired(p, "X")) return p;
            if (PressX && Fired(p, "X")) return p;
            if (PressB && Fired(p, "B")) return p;
            if (PressY && Fired(p, "Y")) return p;
            if (PressA && Fired(p, "A")) return p;
            if (PressL && Fired(p, "L")) return p;
            if (PressR && Fired(p, "R")) return p;
            if (PressMenu && Fired(p, "PAUSE")) return p;
            if (PressSelect && Fired(p, "SELECT")) return p;
            // A press, not a hold: holding Escape would walk back through every screen in turn.
            if (PressEsc && Input.GetKeyDown(Key.Escape)) return p;
            if (PressBack && (Fired(p, "BACK") || Input.GetKeyDown(Key.Escape))) return p;
        }
        return -1;
    }

    static bool Fired(int player, string action) => MenuInput.SlotDown(player, action);

    public void OnApplicationPause(bool paused)
    {
        if (!paused || !PressDeviceHomeButton) return;
        var top = GetTopLayer();
        if (top == null || top.Name != Object.Root.Name) return;
        // A button that cannot be used is not pressed on this path either.
        GetComponent<UIButton>()?.Press();
    }

    internal static void ResetStatics() => blockFastClicks = 0;
}
