namespace Corvath.Core;

/// <summary>The title placeholder: the game's name and the running step counter.</summary>
public sealed class StepCounterLabel : Component, IFrame
{
    public UIText? Label { get; set; }
    public void Frame()
    {
        if (Label != null) Label.Text = "step " + Common.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

[RegistersContent]
internal static class PlaceholderScreens
{
    internal static void Register()
    {
        Templates.Register("uiTitle", scene =>
        {
            var root = scene.CreateObject("uiTitle");
            root.AddComponent<UICanvas>();
            var bg = scene.CreateObject("bg", root);
            bg.AddComponent<UIRect>().Stretch();
            bg.AddComponent<UIImage>().Color = new ColorF(0.08f, 0.09f, 0.16f, 1f);
            var title = scene.CreateObject("title", root);
            var tr = title.AddComponent<UIRect>();
            tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 0.4f);
            tr.Size = new Vector2(900, 120);
            var tt = title.AddComponent<UIText>();
            tt.Text = "Corvath 2";
            tt.FontSize = 96;
            tt.Color = new ColorF(1f, 0.78f, 0.25f);
            var counter = scene.CreateObject("steps", root);
            var cr = counter.AddComponent<UIRect>();
            cr.AnchorMin = cr.AnchorMax = new Vector2(0.5f, 0.6f);
            cr.Size = new Vector2(600, 50);
            var ct = counter.AddComponent<UIText>();
            ct.FontSize = 32;
            counter.AddComponent<StepCounterLabel>().Label = ct;
            return root;
        });
    }
}
