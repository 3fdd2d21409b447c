namespace Corvath.Menus;

/// <summary>Where a story run goes from the menus.</summary>
public static class ScreenFlow
{
    public const string WorldMap = "uiWorldMap";

    /// <summary>The world map, once it is in the game; until then a run starts on stage 1.</summary>
    public static void toWorldMap(SceneObject from)
    {
        if (Templates.Has(WorldMap)) MenuKit.FadeTo(WorldMap, from);
        else startStage(1, from);
    }

    /// <summary>Into a stage with its HUD through the fancy fade; the stage starts its own music.</summary>
    public static void startStage(int stageId, SceneObject from)
    {
        Common.StopMusic();
        Global.stageID = stageId;
        uiFade.showLoad(uiFade.uiFadeFancy, UIGame.TemplateName, uiFade.StageTemplateName(stageId));
        uiFade.destroyList.Add(from);
    }
}
