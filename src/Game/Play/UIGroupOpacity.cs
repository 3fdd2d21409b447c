namespace Corvath.Play;

/// <summary>Fades a group of UI texts and images together: each keeps its own colour, its alpha scaled by the group's opacity.</summary>
public sealed class UIGroupOpacity : Component
{
    readonly List<UIText> texts = new();
    readonly List<UIImage> images = new();
    readonly List<ColorF> textColors = new(), imageColors = new();
    bool captured;

    public float Opacity { get; private set; } = 1f;

    public void Apply(float opacity)
    {
        if (!captured) Capture();
        Opacity = Math.Clamp(opacity, 0f, 1f);
        for (int i = 0; i < texts.Count; i++) texts[i].Color = textColors[i].WithAlpha(textColors[i].A * Opacity);
        for (int i = 0; i < images.Count; i++) images[i].Color = imageColors[i].WithAlpha(imageColors[i].A * Opacity);
    }

    void Capture()
    {
        captured = true;
        Object.GetComponentsInChildren(texts, includeInactive: true);
        Object.GetComponentsInChildren(images, includeInactive: true);
        foreach (var t in texts) textColors.Add(t.Color);
        foreach (var img in images) imageColors.Add(img.Color);
    }
}
