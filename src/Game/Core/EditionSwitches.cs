namespace Corvath.Core;

// Components the same screen templates carry for other editions of the game. In this edition each does
// only what is written on it.

/// <summary>Swaps art for the web-portal edition; off the portal it only hides art marked for it.</summary>
public sealed class ForOriel : Component, IStart
{
    public bool showSprite;
    public SpriteRenderer? sprite;
    public Sprite? replaceSprite;
    public bool hideSelf;
    public SceneObject? show, hide;
    public UIImage? image;
    public Vector3 pos;

    public void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        image = Object.GetComponentInChildren<UIImage>();
        if (showSprite && !Global.isOriel)
        {
            if (sprite != null) sprite.Enabled = false;
            if (image != null) image.Enabled = false;
        }
        if (!Global.isOriel) return;
        pos = Transform.Position;
        if (hideSelf) { Object.Destroy(); return; }
        if (replaceSprite != null)
        {
            if (sprite != null) sprite.Sprite = replaceSprite;
            if (image != null) image.Sprite = replaceSprite;
            return;
        }
        show = Object.Find("show");
        hide = Object.Find("hide");
        if (sprite != null) sprite.Enabled = showSprite;
        if (image != null) image.Enabled = showSprite;
        hide?.SetActive(false);
        show?.SetActive(true);
    }
}

/// <summary>An offset used by the console edition; it has no effect here.</summary>
public sealed class TbOffsets : Component
{
    public Vector3 offset;
    public bool isDebug;
    public bool OnSwitch;
}

/// <summary>The store-client edition's manager; never initialised here.</summary>
public sealed class SteamManager : Component
{
    public static bool Initialized => false;
}

/// <summary>The console edition's account switch; nothing here.</summary>
public sealed class SwitchAccount : Component { }

/// <summary>The console edition's input switch; nothing here.</summary>
public sealed class DisableInputOnSwitch : Component { }

/// <summary>The console edition's parental control; here every player may talk to others.</summary>
public sealed class SwitchParentalControled : Component
{
    public static bool CheckFreeCommunicationPermission() => true;
}

/// <summary>The console edition's controller set-up; it reads the shoulder buttons and does nothing with them.</summary>
public sealed class SwitchControllerGrip : Component, IFrame
{
    public int MAX_CONTROLLERS = 4;

    public void Frame()
    {
        for (int p = 0; p < MAX_CONTROLLERS; p++)
        {
            Common.PadPlayer_GetButton(p, "L");
            Common.PadPlayer_GetButton(p, "R");
        }
    }

    public void callControllerApplet() { }
}
