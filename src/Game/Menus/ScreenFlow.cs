namespace Corvath.Menus;

/// <summary>Where a story run goes from the menus.</summary>
public static class ScreenFlow
{
    /// <summary>A run begins: its clock, its score totals and its restart point start from nothing, whatever a run left before it.</summary>
    public static void newRun()
    {
        Checkpoint.checkpointPos = Vector3.Zero;
        Global.timeUsed = 0;
        Global.isBeginStage = true;
        for (int i = 0; i < Global.totalDamage.Length; i++) Global.totalDamage[i] = 0;
        for (int i = 0; i < Global.totalDeath.Length; i++) Global.totalDeath[i] = 0;
    }

    /// <summary>The world map, where player 1 walks to the next stage.</summary>
    public static void toWorldMap(SceneObject from) => MenuKit.FadeTo(uiWorldMap.TemplateName, from);

    /// <summary>Leaving a run for the world map.</summary>
    public static void quitToWorldMap(SceneObject? from)
    {
        uiFade.showLoad(uiFade.uiFadeBasic, uiWorldMap.TemplateName);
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

    /// <summary>Into a stage with its HUD through the fancy fade; the stage starts its own music. A single-player run is recorded from here.</summary>
    public static void startStage(int stageId, SceneObject from)
    {
        Common.StopMusic();
        Global.stageID = stageId;
        uiReplay.beginRun();
        uiFade.showLoad(uiFade.uiFadeFancy, UIGame.TemplateName, uiFade.StageTemplateName(stageId));
        uiFade.destroyList.Add(from);
    }
}
