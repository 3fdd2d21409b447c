namespace Corvath.Menus;

/// <summary>Where a story run goes from the menus.</summary>
public static class ScreenFlow
{
    public const string WorldMap = "uiWorldMap";

    /// <summary>The world map, once it is in the game; until then the road goes on as the map's would for stage 1: to the character screen.</summary>
    public static void toWorldMap(SceneObject from)
    {
        if (Templates.Has(WorldMap)) MenuKit.FadeTo(WorldMap, from);
        else toCharacterScreen(1, from);
    }

    /// <summary>Leaving a run for the world map; without one the run ends on the title.</summary>
    public static void quitToWorldMap(SceneObject? from)
    {
        uiFade.showLoad(uiFade.uiFadeBasic, Templates.Has(WorldMap) ? WorldMap : uiTitle.TemplateName);
        if (from != null) uiFade.destroyList.Add(from);
    }

    /// <summary>A stage chosen in single play: player 1's character screen opens, and its OK starts the stage.</summary>
    public static void toCharacterScreen(int stageId, SceneObject from)
    {
        Global.stageID = stageId;
        uiCharInventory.playerNo = 0;
        uiFade.showLoad(uiFade.uiFadeFancy, uiCharInventory.TemplateName);
        uiFade.destroyList.Add(from);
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
