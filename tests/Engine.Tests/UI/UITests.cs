/*
 * Runs the UI headless and checks what the pointer hits and how buttons, scroll views, drop-downs
 * and input fields answer input. A test builds its canvas through `Canvas`, adds elements placed
 * in pixels with `Box` or `Button`, then either asks `UIRaycast` directly or writes to
 * `Input.Injected` and runs frames so that the controls see it. The selection and the screen size
 * are static, so `Canvas` sets both before anything is built. Y grows downwards, and the expected
 * numbers follow from the 1280 by 720 screen.
 */
namespace Corvath.Engine.Tests.UI;

public class UITests
{
    /// <summary>
    /// Resets the static selection so that a control selected by an earlier test can't take part in
    /// this one, and fixes the screen size the layout numbers rely on.
    /// </summary>
    static (HeadlessHost host, SceneObject root) Canvas(int sortOrder = 0, string name = "screen")
    {
        var host = EngineWorld.Boot();
        UISelection.Reset();
        Camera.ScreenSize = new Vector2(1280, 720);
        return (host, MakeCanvas(host.Scene, sortOrder, name));
    }

    static SceneObject MakeCanvas(Scene scene, int sortOrder, string name)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<UICanvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>
    /// Both anchors lie on the parent's corner, so `centre` is counted in pixels from there and
    /// doesn't shift with the parent's size. Pass `image: false` for a pure holder, which then has
    /// no image for the pointer to hit.
    /// </summary>
    static SceneObject Box(SceneObject parent, string name, Vector2 centre, Vector2 size, bool image = true)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Position = centre;
        r.Size = size;
        if (image) o.AddComponent<UIImage>();
        return o;
    }

    /// <summary>
    /// A click adds the button's name to the shared list, so one list shows which buttons were
    /// clicked, in what order and how often.
    /// </summary>
    static UIButton Button(SceneObject parent, string name, Vector2 centre, List<string> clicks)
    {
        var o = Box(parent, name, centre, new Vector2(100, 40));
        var b = o.AddComponent<UIButton>();
        b.TargetGraphic = o.GetComponent<UIImage>();
        b.OnClick.Add(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void The_topmost_element_is_that_of_the_higher_canvas_then_the_later_drawn_and_hidden_branches_are_not_hit()
    {
        var (host, low) = Canvas(0, "low");
        var high = MakeCanvas(host.Scene, 5, "high");
        var under = Box(low, "under", new Vector2(200, 200), new Vector2(100, 100));
        var over = Box(high, "over", new Vector2(200, 200), new Vector2(40, 40));
        var later = Box(low, "later", new Vector2(400, 200), new Vector2(100, 100));
        var child = Box(later, "child", Vector2.Zero, new Vector2(20, 20));
        // Anchored to the middle of `later` with a zero position, the child is centred on (400,
        // 200), where its parent is hit too; being drawn after the parent, it must win.
        child.GetComponent<UIRect>()!.AnchorMin = child.GetComponent<UIRect>()!.AnchorMax = new Vector2(0.5f, 0.5f);
        var hits = new List<UIHit>();
        UIRaycast.RaycastAll(new Vector2(200, 200), hits, host.Scene);
        // Hits come front first: `over` lies on the canvas of order 5, `under` on that of order 0.
        Assert.Equal(new[] { "over", "under" }, hits.Select(h => h.Object.Name));
        Assert.Same(child, UIRaycast.Topmost(new Vector2(400, 200), host.Scene));
        // A zero scale hides the branch from the pointer as from the eye; a transparent target still takes it.
        later.Transform.LocalScale = new Vector3(1, 0, 1);
        Assert.Null(UIRaycast.Topmost(new Vector2(400, 200), host.Scene));
        over.GetComponent<UIImage>()!.RaycastTarget = false;
        // `over` is still drawn on top here, but it no longer takes the pointer, so the ray goes
        // on to the lower canvas.
        Assert.Same(under, UIRaycast.Topmost(new Vector2(200, 200), host.Scene));
        Assert.False(UIRect.IsShown(child));
    }

    [Fact]
    public void A_canvas_inside_another_lies_at_its_own_sort_order_in_the_rectangle_of_its_holder()
    {
        var (host, low) = Canvas(0, "low");
        var holder = Box(low, "holder", new Vector2(300, 300), new Vector2(200, 100), image: false);
        // A zero position puts its centre on the holder's corner: (300 - 200 / 2, 300 - 100 / 2) =
        // (200, 250).
        var front = Box(holder, "front", Vector2.Zero, new Vector2(50, 50));
        front.AddComponent<UICanvas>().SortOrder = 10;
        var behind = Box(holder, "behind", new Vector2(100, 0), new Vector2(50, 50));
        var cover = MakeCanvas(host.Scene, 5, "cover");
        // `Box` places an element by its centre; with the pivot moved to the corner, the sheet
        // runs from (0, 0) to (1280, 720) and covers the whole screen.
        Box(cover, "sheet", Vector2.Zero, new Vector2(1280, 720)).GetComponent<UIRect>()!.Pivot = Vector2.Zero;
        // The holder's corner (200, 250) is where its part is laid out: in front of the cover, while the
        // holder's other child stays behind it.
        Assert.Same(front, UIRaycast.Topmost(new Vector2(200, 250), host.Scene));
        // `behind` is centred on this very point, (200 + 100, 250), but has no canvas of its own,
        // so it stays at order 0 under the sheet's 5.
        Assert.Equal("sheet", UIRaycast.Topmost(new Vector2(300, 250), host.Scene)!.Name);
        var hits = new List<UIHit>();
        UIRaycast.RaycastAll(new Vector2(300, 250), hits, host.Scene);
        Assert.Contains(hits, h => h.Object == behind);
        Assert.True(UICanvasOrder.Frame(front.GetComponent<UICanvas>()!, new Vector2(1280, 720), out var frame));
        // The frame is the holder's rectangle as x, y, width and height, not the 50 by 50 of the
        // object that carries the inner canvas.
        Assert.Equal(new Vector4(200, 250, 200, 100), frame);
        // Hidden with its holder.
        holder.SetActive(false);
        Assert.Equal("sheet", UIRaycast.Topmost(new Vector2(200, 250), host.Scene)!.Name);
        holder.SetActive(true);
        // A zero scale on one axis is enough to hide the branch, and it must reach through to the
        // inner canvas although that sorts by itself.
        holder.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.Equal("sheet", UIRaycast.Topmost(new Vector2(200, 250), host.Scene)!.Name);
    }

    [Fact]
    public void Content_outside_a_scroll_view_is_not_hit_and_the_wheel_scrolls_within_its_length()
    {
        var (host, root) = Canvas();
        var view = Box(root, "view", new Vector2(300, 300), new Vector2(200, 100));
        var scroll = view.AddComponent<UIScrollView>();
        var content = view.Scene.CreateObject("content", view);
        var cr = content.AddComponent<UIRect>();
        cr.AnchorMin = new Vector2(0, 0);
        cr.AnchorMax = new Vector2(1, 0);
        cr.Pivot = new Vector2(0.5f, 0);
        // The anchors span the view's width, so 0 in x means no more than that width (200), while
        // 400 in y is the full height, four times what the view shows.
        cr.Size = new Vector2(0, 400);
        scroll.Content = cr;
        var entry = Box(content, "far", new Vector2(100, 300), new Vector2(50, 50));
        // 300 below the view's top: outside the 100 it shows.
        Assert.Null(UIRaycast.Topmost(new Vector2(300, 550), host.Scene));
        // A negative amount scrolls further down, at 60 a unit: -2 gives 120. The next -10 would
        // reach 720 but stops at 300, the content's 400 less the 100 in view.
        scroll.ScrollBy(-2);
        Assert.Equal(120, scroll.Scroll);
        scroll.ScrollBy(-10);
        Assert.Equal(300, scroll.Scroll);
        // Scrolled by 300, the entry's centre moves from 550 to 250, the view's top edge. Only its
        // lower half, 250 to 275, is in view, hence a point at 262.
        Assert.Same(entry, UIRaycast.Topmost(new Vector2(300, 262), host.Scene));
    }

    [Fact]
    public void A_press_and_release_over_the_same_button_clicks_it_once_and_selects_it()
    {
        var (host, root) = Canvas();
        root.AddComponent<UIPointer>();
        var clicks = new List<string>();
        var a = Button(root, "a", new Vector2(100, 100), clicks);
        var b = Button(root, "b", new Vector2(300, 100), clicks);
        // Injected input stays as it was set until the next call, so each call describes the
        // pointer's whole state for one frame.
        void Mouse(Vector2 at, bool down) { Input.Injected.MousePosition = at; Input.Injected.Mouse[0] = down; host.RunFrames(1); }
        Mouse(new Vector2(100, 100), false);
        Assert.True(a.IsHovered);
        Mouse(new Vector2(100, 100), true);
        Assert.True(a.IsSelected);
        Assert.Equal(SelectionState.Pressed, a.CurrentState);
        // A second frame with the button held must not count as a new press; the list below holds
        // a single "a".
        Mouse(new Vector2(100, 100), true);
        Mouse(new Vector2(100, 100), false);
        Assert.Equal(new[] { "a" }, clicks);
        // Released over another button: nothing is clicked.
        Mouse(new Vector2(100, 100), true);
        Mouse(new Vector2(300, 100), false);
        Assert.Equal(new[] { "a" }, clicks);
        // The pointer is already over `b`, so the press and release that follow would click it if
        // it were still interactable.
        b.Interactable = false;
        Mouse(new Vector2(300, 100), true);
        Mouse(new Vector2(300, 100), false);
        Assert.Equal(new[] { "a" }, clicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
    }

    [Fact]
    public void A_click_that_went_down_and_up_between_two_frames_clicks_the_button_under_the_pointer()
    {
        var (host, root) = Canvas();
        root.AddComponent<UIPointer>();
        var clicks = new List<string>();
        Button(root, "a", new Vector2(100, 100), clicks);
        Button(root, "b", new Vector2(300, 100), clicks);
        Input.Injected.MousePosition = new Vector2(300, 100);
        host.RunFrames(1);
        // A touchpad tap: the button never reads as held at a poll.
        Input.Injected.MouseTapped[0] = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "b" }, clicks);
        // The tap counts for one frame only: running on must not click again.
        host.RunFrames(2);
        Assert.Equal(new[] { "b" }, clicks);
    }

    [Fact]
    public void A_drop_down_opens_its_options_below_it_and_choosing_one_closes_it_with_the_selection_back()
    {
        var (host, root) = Canvas();
        var o = Box(root, "dd", new Vector2(300, 100), new Vector2(200, 40));
        var dd = o.AddComponent<UIDropdown>();
        dd.Options.AddRange(new[] { "low", "medium", "high" });
        var caption = o.AddComponent<UIText>();
        dd.CaptionText = caption;
        var chosen = new List<int>();
        dd.OnValueChanged.Add(chosen.Add);
        // A silent change still updates the caption but doesn't reach `OnValueChanged`; that is
        // why `chosen` holds only the 2 at the end.
        dd.Set(1, notify: false);
        Assert.Equal("medium", caption.Text);
        dd.Show();
        Assert.True(dd.IsExpanded);
        var list = dd.ListObject!;
        var rect = list.GetComponent<UIRect>()!.ScreenRect(Camera.ScreenSize);
        // The box is 40 high around y 100, so its lower edge, where the list starts, is at 120.
        Assert.Equal(120, rect.Y, 3);
        Assert.Equal(3 * dd.ItemHeight, rect.W, 3);
        // The chosen option takes the selection, and its neighbours are the options above and below.
        var item = UISelection.Current as UIButton;
        Assert.Equal("Item 1", item!.Object.Name);
        Assert.Equal("Item 2", item.NavDown!.Object.Name);
        // Pressing the neighbour below chooses option 2, "high", and proves that the link leads to
        // a working button.
        item.NavDown.GetComponent<UIButton>()!.Press();
        host.RunFrames(1);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.True(dd.IsSelected);
    }

    [Fact]
    public void An_input_field_takes_typing_only_while_selected_and_keeps_to_its_limit()
    {
        var (host, root) = Canvas();
        var o = Box(root, "name", new Vector2(300, 100), new Vector2(200, 40));
        var label = Box(o, "text", Vector2.Zero, Vector2.One, image: false).AddComponent<UIText>();
        var field = o.AddComponent<UIInputField>();
        field.TextComponent = label;
        field.CharacterLimit = 4;
        void Type(string s) { foreach (var c in s) Input.Injected.Typed.Add(c); host.RunFrames(1); }
        Type("ab");
        Assert.Equal("", field.Text);
        field.Select();
        // The line break is dropped without using up a place: a, b, c and d fill the limit of 4,
        // and e and f are refused.
        Type("ab\ncdef");
        Assert.Equal("abcd", field.Text);
        // The key has to be released by hand after its frame, or it would still read as held in
        // the frames below.
        Input.Injected.Keys[(int)Key.Backspace] = true;
        host.RunFrames(1);
        Input.Injected.Keys[(int)Key.Backspace] = false;
        Assert.Equal("abc", field.Text);
        var ended = new List<string>();
        field.OnEndEdit.Add(ended.Add);
        // Losing the selection ends the edit, and the callback gets the final text, once.
        UISelection.SetSelected(null);
        host.RunFrames(1);
        Assert.Equal(new[] { "abc" }, ended);
        Assert.Equal("abc", label.Text);
    }

    [Fact]
    public void A_marker_laid_over_a_control_covers_its_screen_rectangle_whatever_its_anchors()
    {
        var (_, root) = Canvas();
        var target = Box(root, "target", new Vector2(500, 300), new Vector2(120, 60));
        var holder = Box(root, "holder", new Vector2(100, 100), new Vector2(300, 300));
        var marker = holder.Scene.CreateObject("marker", holder);
        var mr = marker.AddComponent<UIRect>();
        // Anchors set apart and a pivot off centre make the marker's size depend on its holder:
        // they span 0.4 * 300 = 120 by 0.8 * 300 = 240, while the target is 120 by 60. Covering it
        // therefore has to undo both the stretch and the pivot.
        mr.AnchorMin = new Vector2(0.2f, 0.1f);
        mr.AnchorMax = new Vector2(0.6f, 0.9f);
        mr.Pivot = new Vector2(0.3f, 0.7f);
        foreach (var screen in new[] { new Vector2(1280, 720), new Vector2(800, 600), new Vector2(2560, 1440) })
        {
            // The wanted rectangle is worked out anew for each screen size, as is the cover, so
            // both sides of the comparison belong to the same screen.
            var want = target.GetComponent<UIRect>()!.ScreenRect(screen);
            mr.CoverScreenRect(want, screen);
            var got = mr.ScreenRect(screen);
            Assert.Equal(want.X, got.X, 2);
            Assert.Equal(want.Y, got.Y, 2);
            Assert.Equal(want.Z, got.Z, 2);
            Assert.Equal(want.W, got.W, 2);
        }
    }
}
