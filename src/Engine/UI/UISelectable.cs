using System.Numerics;

namespace Corvath.Engine;

public enum MoveDirection { Up, Down, Left, Right }

/// <summary>How a control shows its state on its target image.</summary>
public enum SelectionTransition
{
    /// <summary>The image's colour is multiplied by the state's colour.</summary>
    ColorTint,
    /// <summary>The image shows the state's sprite (its own sprite where the state has none).</summary>
    SpriteSwap,
    None,
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A control that can hold the UI selection: interactable flag, explicit navigation neighbours (set by the
/// screen that builds it; nothing is guessed from positions) and the look of its states.
/// </summary>
public abstract class UISelectable : Component, IEnableHandler
{
    static readonly List<UISelectable> live = new();

    UIImage? target;

    /// <summary>Every control that is enabled on an active object, in the order they became so.</summary>
    public static IReadOnlyList<UISelectable> AllLive => live;

    public bool Interactable { get; set; } = true;
    public UISelectable? NavUp { get; set; }
    public UISelectable? NavDown { get; set; }
    public UISelectable? NavLeft { get; set; }
    public UISelectable? NavRight { get; set; }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public ColorF NormalColor { get; set; } = ColorF.White;
    public ColorF HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public ColorF PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public ColorF SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public ColorF DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? SelectedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>The pointer is over the control.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The pointer went down on the control and has not been released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The image that shows the control's state.</summary>
    public UIImage? TargetGraphic
    {
        get => target;
        set
        {
            if (target != null && target.stateSource == this) target.stateSource = null;
            target = value;
            if (value != null) value.stateSource = this;
        }
    }

    /// <summary>Interactable and running (enabled on an active object).</summary>
    public bool IsInteractable() => Interactable && IsLive;

    public bool IsSelected => Object != null && ReferenceEquals(UISelection.Selected, Object);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsSelected ? SelectionState.Selected
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public ColorF StateColor => CurrentState switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    /// <summary>The sprite of the current state, or none where it has none.</summary>
    public Sprite? StateSprite => CurrentState switch
    {
        SelectionState.Disabled => DisabledSprite,
        SelectionState.Pressed => PressedSprite,
        SelectionState.Selected => SelectedSprite,
        SelectionState.Highlighted => HighlightedSprite,
        _ => null,
    };

    public UISelectable? Neighbour(MoveDirection d) => d switch
    {
        MoveDirection.Up => NavUp,
        MoveDirection.Down => NavDown,
        MoveDirection.Left => NavLeft,
        _ => NavRight,
    };

    /// <summary>Makes this control the UI selection.</summary>
    public void Select() => UISelection.SetSelected(Object);

    /// <summary>Centre of the control on the screen, in pixels (y down).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var r = Object?.GetComponentInParent<UIRect>();
            return r == null ? Vector2.Zero : r.ScreenCenter(Camera.ScreenSize);
        }
    }

    public virtual void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
    }

    public virtual void OnDisable()
    {
        live.Remove(this);
        IsHovered = IsPressed = false;
    }

    /// <summary>What the pointer does on release over the control.</summary>
    internal virtual void PointerClick() { }

    internal static void ResetLive() => live.Clear();
}

/// <summary>The one UI selection: the object whose control keyboard and gamepad act on.</summary>
public static class UISelection
{
    public static SceneObject? Selected { get; private set; }

    /// <summary>The control of the selection while it is a live object, else none.</summary>
    public static UISelectable? Current =>
        Selected is { IsDestroyed: false } o ? o.GetComponent<UISelectable>() : null;

    public static void SetSelected(SceneObject? o)
    {
        if (ReferenceEquals(Selected, o)) return;
        var was = Current as UIInputField;
        Selected = o;
        was?.EndEdit();
    }

    /// <summary>No selection and no registered control: every test and every start begins here.</summary>
    public static void Reset()
    {
        Selected = null;
        UISelectable.ResetLive();
        UIPointer.ResetStatics();
    }
}
