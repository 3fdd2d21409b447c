namespace Corvath.Core;

/// <summary>Starts a stage straight from the screen that is up (the command line's --stage and the tools' runs).</summary>
public static class TitleStart
{
    public const string HudScreen = "uiGame";

    /// <summary>Fades from the current screen into a stage with its HUD; false when there is no such stage. A stage started on its own is not recorded.</summary>
    public static bool EnterStage(int stageId, bool standalone = false)
    {
        var stage = uiFade.StageTemplateName(stageId);
        if (!Templates.Has(stage))
        {
            Log.Dev("no stage template " + stage);
            return false;
        }
        if (standalone) Global.isStandalone = true;
        Global.stageID = stageId;
        // A stage entered the way a player comes in is recorded as a run from the menus is.
        if (!standalone) uiReplay.beginRun();
        var screen = Global.objUI is { IsDestroyed: false } ui ? ui : Scene.Current.FindObject(uiTitle.TemplateName);
        if (screen != null) uiFade.destroyList.Add(screen);
        uiFade.showLoad(uiFade.uiFadeFancy, HudScreen, stage);
        // The stage controller picks the stage's own track once it exists; until then every stage plays the first one.
        Common.PlayMusic("bgm1");
        return true;
    }
}
