using System.Numerics;

namespace Corvath.Engine;

/// <summary>A button: its click handlers run when it is pressed while interactable.</summary>
public sealed class UIButton : UISelectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Runs the click handlers if the button can be used; false when it cannot.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    internal override void PointerClick() => Press();
}

/// <summary>An on/off switch; its mark object is shown while it is on.</summary>
public sealed class UIToggle : UISelectable
{
    bool on;

    public UIEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void Set(bool value, bool notify)
    {
        if (on == value) { ShowMark(); return; }
        on = value;
        ShowMark();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void Flip() { if (IsInteractable()) IsOn = !IsOn; }

    void ShowMark()
    {
        if (Checkmark != null && !Checkmark.IsDestroyed && Checkmark.ActiveSelf != on) Checkmark.SetActive(on);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    internal override void PointerClick() => Flip();
}

/// <summary>
/// A closed list showing its chosen option; opening it lays one button per option under it, and choosing
/// one closes it again with the selection back on the list.
/// </summary>
public sealed class UIDropdown : UISelectable
{
    public const string ListName = "Dropdown List";
    int value;
    SceneObject? list;

    public List<string> Options { get; } = new();
    public UIEvent<int> OnValueChanged { get; } = new();
    /// <summary>The label that shows the chosen option.</summary>
    public UIText? CaptionText { get; set; }
    /// <summary>Height of one option in reference pixels.</summary>
    public float ItemHeight { get; set; } = 40;
    public float ItemFontSize { get; set; } = 24;
    public ColorF ItemColor { get; set; } = new(0.16f, 0.18f, 0.26f, 1f);

    public bool IsExpanded => list != null && !list.IsDestroyed;
    public SceneObject? ListObject => IsExpanded ? list : null;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshCaption();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void RefreshCaption()
    {
        if (CaptionText != null) CaptionText.Text = value < Options.Count ? Options[value] : "";
    }

    /// <summary>Opens the list of options below the control, with the chosen one selected.</summary>
    public void Show()
    {
        if (!IsInteractable() || IsExpanded || Options.Count == 0) return;
        var rect = GetComponent<UIRect>();
        var screen = Camera.ScreenSize;
        var holder = Object.Root;
        list = Object.Scene.CreateObject(ListName, holder);
        var lr = list.AddComponent<UIRect>();
        lr.AnchorMin = lr.AnchorMax = Vector2.Zero;
        lr.Pivot = Vector2.Zero;
        var own = rect?.ScreenRect(screen) ?? Vector4.Zero;
        float scale = rect?.CanvasScale(screen) ?? 1f;
        float h = ItemHeight * scale;
        lr.CoverScreenRect(new Vector4(own.X, own.Y + own.W, own.Z, h * Options.Count), screen);
        list.AddComponent<UIImage>().Color = new ColorF(0.05f, 0.05f, 0.08f, 0.95f);
        UIButton? previous = null, chosen = null;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = Object.Scene.CreateObject("Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), list);
            var ir = item.AddComponent<UIRect>();
            ir.AnchorMin = new Vector2(0, 0);
            ir.AnchorMax = new Vector2(1, 0);
            ir.Pivot = new Vector2(0.5f, 0);
            ir.Position = new Vector2(0, ItemHeight * i);
            ir.Size = new Vector2(0, ItemHeight);
            var img = item.AddComponent<UIImage>();
            img.Color = ItemColor;
            var label = item.AddComponent<UIText>();
            label.Text = Options[i];
            label.FontSize = ItemFontSize;
            label.ShrinkToFit = true;
            var b = item.AddComponent<UIButton>();
            b.TargetGraphic = img;
            b.SelectedColor = b.HighlightedColor = new ColorF(1.6f, 1.3f, 0.6f, 1f);
            int index = i;
            b.OnClick.Add(() => Choose(index));
            if (previous != null)
            {
                previous.NavDown = b;
                b.NavUp = previous;
            }
            previous = b;
            if (i == value) chosen = b;
        }
        chosen?.Select();
    }

    /// <summary>Takes an option and closes the list.</summary>
    public void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>Closes the list; the selection comes back to the control.</summary>
    public void Hide()
    {
        if (!IsExpanded) return;
        list!.Destroy();
        list = null;
        Select();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (IsExpanded) { list!.Destroy(); list = null; }
    }

    internal override void PointerClick()
    {
        if (IsExpanded) Hide();
        else Show();
    }
}

/// <summary>A line of text typed in while the field holds the selection.</summary>
public sealed class UIInputField : UISelectable, IFrame
{
    string text = "";
    string shown = "\0";

    public UIEvent<string> OnValueChanged { get; } = new();
    /// <summary>Told when the field loses the selection.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();
    /// <summary>The label showing what was typed.</summary>
    public UIText? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public UIText? Placeholder { get; set; }
    /// <summary>Most characters kept; 0: no limit.</summary>
    public int CharacterLimit { get; set; }
    /// <summary>Typed characters are shown as stars.</summary>
    public bool IsPassword { get; set; }

    public string Text
    {
        get => text;
        set => Set(value, notify: true);
    }

    public bool IsEditing => IsSelected && IsInteractable();

    public void Set(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    public void Frame()
    {
        if (IsEditing)
        {
            var typed = Input.Typed;
            if (typed.Count > 0 || Input.GetKeyDown(Key.Backspace))
            {
                var t = text;
                if (Input.GetKeyDown(Key.Backspace) && t.Length > 0) t = t[..^1];
                for (int i = 0; i < typed.Count; i++)
                    if (!char.IsControl(typed[i])) t += typed[i];
                Set(t, notify: true);
            }
        }
        Show();
    }

    void Show()
    {
        // A caret while typing, blinking on real time.
        bool caret = IsEditing && (long)(GameTime.RealTimeSinceStartup * 2) % 2 == 0;
        string body = IsPassword ? new string('*', text.Length) : text;
        string want = caret ? body + "|" : body;
        if (want != shown)
        {
            shown = want;
            if (TextComponent != null) TextComponent.Text = want;
        }
        if (Placeholder != null && Placeholder.Enabled != (text.Length == 0 && !IsEditing)) Placeholder.Enabled = text.Length == 0 && !IsEditing;
    }

    internal void EndEdit() => OnEndEdit.Invoke(text);

    internal override void PointerClick() => Select();
}

/// <summary>A value between two ends, shown by a fill image and set by the pointer.</summary>
public sealed class UISlider : UISelectable
{
    float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UIImage? Fill { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = MinValue;
        v = Math.Clamp(v, MinValue, Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        if (Fill != null) Fill.FillAmount = NormalizedValue;
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Sets the value from a screen x inside the slider's rectangle.</summary>
    public void SetFromScreenX(float x)
    {
        var r = GetComponent<UIRect>()?.ScreenRect(Camera.ScreenSize);
        if (r is not { } rect || rect.Z <= 0 || !IsInteractable()) return;
        Value = MinValue + Math.Clamp((x - rect.X) / rect.Z, 0f, 1f) * (MaxValue - MinValue);
    }
}
