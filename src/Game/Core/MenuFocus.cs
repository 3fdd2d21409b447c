namespace Corvath.Core;

/// <summary>A control with a cursor marker of its own, shown beside it while it holds the selection.</summary>
public sealed class CursorSelect : Component, IStart
{
    /// <summary>Every marker registered so far; markers of destroyed screens are dropped as navigation meets them.</summary>
    public static readonly List<SceneObject?> cursorObjs = new();

    public SceneObject? cursorObj;

    public void Start()
    {
        if (cursorObj != null) cursorObj.SetActive(false);
        if (!cursorObjs.Contains(cursorObj)) cursorObjs.Add(cursorObj);
    }

    /// <summary>Lays a marker over a control: a marker is a frame the size of what it marks.</summary>
    public static void PlaceAt(SceneObject marker, SceneObject selected)
    {
        var to = selected.GetComponentInParent<UIRect>();
        var rect = marker.GetComponent<UIRect>();
        if (to == null || rect == null) return;
        rect.CoverScreenRect(to.ScreenRect(Engine.Camera.ScreenSize), Engine.Camera.ScreenSize);
    }

    internal static void ResetStatics() => cursorObjs.Clear();
}

/// <summary>Its object takes the UI selection when it starts.</summary>
public sealed class DefaultSelection : Component, IStart
{
    public void Start() => UISelection.SetSelected(Object);
}

/// <summary>Gives the selection to its object, or to the first active button of a group, when it is shown.</summary>
public sealed class TbSetFocus : Component, IEnableHandler, IFrame
{
    public bool useGroupMode;
    public SceneObject[] buttons = Array.Empty<SceneObject>();
    /// <summary>Displayed frames counted since creation.</summary>
    public int framecount;

    public void OnEnable() => setFocus(Object);
    public void OnDisable() { }

    public void Frame()
    {
        framecount += 1;
        if (framecount != 3) return;
        if (useGroupMode) setFocusGroup();
        else setFocus(Object);
    }

    /// <summary>Selects an object, unless nothing but touch is at hand.</summary>
    public static void setFocus(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (!Common.menuDeviceAtHand()) return;
        Log.Dev("setFocus " + obj.Name);
        UISelection.SetSelected(obj);
    }

    public void setFocus() => setFocus(Object);

    /// <summary>Focus to the first button of the group whose object is active.</summary>
    public void setFocusGroup()
    {
        foreach (var b in buttons)
        {
            if (b == null || b.IsDestroyed || !b.ActiveInHierarchy || b.GetComponent<UIButton>() is not { IsLive: true }) continue;
            setFocus(b);
            return;
        }
    }
}

/// <summary>Confirming its object selects the next control (the next field of a form).</summary>
public sealed class TbSelectNext : Component
{
    public UISelectable? nextObj;

    public void SelectNext() => nextObj?.Select();
}

/// <summary>A button (a tab) that clicks itself when player 0's pad moves the selection onto it.</summary>
public sealed class TbAutoClick : Component, IStart, IFrame
{
    /// <summary>The path of the auto-click button that clicked last; it does not click again until another has.</summary>
    public static string lastClickName;

    public string pathName = "";

    public void Start()
    {
        var parts = new List<string>();
        for (var o = Object; o != null; o = o.Parent) parts.Insert(0, o.Name);
        pathName = "/" + string.Join("/", parts);
    }

    public void Frame()
    {
        if (lastClickName == pathName) return;
        if (!ReferenceEquals(UISelection.Selected, Object)) return;
        bool moved = false;
        foreach (var d in MenuInput.Directions) moved |= MenuInput.PadDown(0, MenuInput.ActionOf(d));
        if (!moved) return;
        Log.Dev("TbAutoClick Auto Clicking " + pathName);
        lastClickName = pathName;
        GetComponent<UIButton>()?.Press();
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static TbAutoClick() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => lastClickName = "";
}

/// <summary>
/// Keeps the selected entry of a list inside the visible part of its scroll view. Worked in the list's
/// anchored coordinates with y growing upward (entries below the content's top have negative y).
/// </summary>
public sealed class ScrollRectPosition : Component, IStart, IFrame
{
    public UIRect? scrollRectTransform;
    public UIRect? contentPanel;
    public UIRect? selectedRectTransform;
    public SceneObject? lastSelected;

    public void Start()
    {
        scrollRectTransform = GetComponent<UIRect>();
        contentPanel = GetComponent<UIScrollView>()?.Content;
    }

    // Our rectangles grow downward: the upward y of a rectangle is its position's y turned round.
    static float Up(UIRect r) => -r.Position.Y;

    public void Frame()
    {
        var s = UISelection.Selected;
        if (s == null || s.IsDestroyed || contentPanel == null || scrollRectTransform == null) return;
        if (!ReferenceEquals(s.Parent, contentPanel.Object) || ReferenceEquals(s, lastSelected)) return;
        selectedRectTransform = s.GetComponent<UIRect>();
        if (selectedRectTransform == null) return;
        float y = Up(selectedRectTransform), h = Height(selectedRectTransform);
        float viewH = Height(scrollRectTransform);
        float lower = MathF.Abs(y) + h;
        float content = Up(contentPanel);
        if (lower > content + viewH) SetContentUp(lower - viewH);
        else if (content > MathF.Abs(y)) SetContentUp(MathF.Abs(y + h * 0.5f));
        lastSelected = s;
    }

    static float Height(UIRect r)
    {
        var screen = Engine.Camera.ScreenSize;
        float scale = r.CanvasScale(screen);
        return scale > 0 ? r.ScreenRect(screen).W / scale : r.Size.Y;
    }

    void SetContentUp(float up) => contentPanel!.Position = new Vector2(contentPanel.Position.X, -up);
}

/// <summary>Navigation on its own for player 0's pad and the arrow keys: no click block and no screen test.</summary>
public sealed class TbGamepadNav : Component, IFrame
{
    public void Frame()
    {
        var start = UISelection.Current;
        if (start == null) return;
        foreach (var d in MenuInput.Directions)
        {
            if (!MenuInput.PadDown(0, MenuInput.ActionOf(d)) && !MenuInput.ArrowDown(d)) continue;
            var n = start.Neighbour(d);
            if (n == null || !n.Object.ActiveInHierarchy) continue;
            Common.PlaySound("sfxClick0");
            n.Select();
        }
        var o = UISelection.Selected;
        // A button that cannot be used is not pressed.
        if ((MenuInput.PadDown(0, "SELECT") || MenuInput.ReturnDown()) && o != null) o.GetComponent<UIButton>()?.Press();
        var cursor = Scene.Current.FindObject(Common.CursorName);
        if (cursor != null && o != null && !o.IsDestroyed && o.GetComponent<UIButton>() != null && PadInput.connectedCount > 0)
        {
            cursor.SetActive(true);
            CursorSelect.PlaceAt(cursor, o);
        }
    }
}
