using Corvath.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

/// <summary>A stage under its HUD, built the way the loader builds them (screen first, then stage), without the fade.</summary>
public static class PlayKit
{
    public const int TestStage = 99;

    /// <summary>
    /// Boots, builds the HUD and the test stage and runs the first step (the HUD's set-up and its first loop step).
    /// With <paramref name="player"/> the stage is started directly and player 1 is spawned; without, nobody is.
    /// </summary>
    public static (HeadlessHost host, UIGame hud) Stage(bool player = false, int control = TobCtrl.KEYS0)
    {
        // The loader leaves no title under a stage: its keys would answer presses meant for the stage.
        var host = TestWorld.BootServices();
        Global.isStandalone = player;
        UIGame.launchControl = control;
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(TestStage));
        Assert.NotNull(Global.objUI);
        Assert.NotNull(Global.rootRoom);
        host.Run(1);
        Assert.True(UIGame.instance!.isStarted);
        return (host, UIGame.instance!);
    }

    /// <summary>The step at which the HUD's set-up ran.</summary>
    public static int SetUpStep => UIGame.blockGameOver - UIGame.GameOverBlockSteps;

    /// <summary>An actor with no fighter behind it, listed as a boss.</summary>
    public static GameObj DeadBoss(HeadlessHost host)
    {
        var o = host.Scene.CreateObject("boss", Global.rootRoom);
        var b = o.AddComponent<GameObj>();
        b.hp = 0;
        b.maxHP = 100;
        GameObj.bossList.Add(b);
        return b;
    }
}
