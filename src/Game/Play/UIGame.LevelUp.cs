namespace Corvath.Play;

// What a level-up shows on the HUD: the control buttons that a level unlocks and the level-up pop-up.
public sealed partial class UIGame
{
    public const string AppearAnim = "appear";

    /// <summary>Character number of the last level-up pop-up opened, -1 for none. </summary>
    public static int levelUpCharNo;

    /// <summary>Activates a hidden control of the touch layout ("btnGameY" at level 2, "btnGameS" at 3) and plays its "appear" clip; nothing without a HUD.</summary>
    public static void ShowLayoutButton(string name)
    {
        if (layout == null || layout.IsDestroyed) return;
        var button = layout.Find(name);
        if (button == null) return;
        button.SetActive(true);
        button.GetComponent<Animator>()?.Play(AppearAnim);
    }

    static void ResetLevelUp() => levelUpCharNo = -1;
}

/// <summary>The stand-in level-up effect: it marks the spot for a moment and removes itself.</summary>
public sealed class LevelUpFx : Component, IFixedStep
{
    public const int LifeSteps = 60;
    int age;

    public void FixedStep()
    {
        if (++age >= LifeSteps) Object.Destroy();
    }
}

// Registered last and only when no real effect of that name exists.
[RegistersContent(Order = 1000)]
internal static class LevelUpFxContent
{
    internal static void Register()
    {
        if (Templates.Has(Global.LevelUpEffect)) return;
        Templates.Register(Global.LevelUpEffect, scene =>
        {
            var root = scene.CreateObject(Global.LevelUpEffect);
            root.AddComponent<LevelUpFx>();
            return root;
        });
    }
}
