using Corvath.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Play;

/// <summary>The arena under its HUD, started directly with player 1, built as the loader builds it.</summary>
public static class ArenaKit
{
    public const int Stage = UIGame.ArenaStage;

    public static (HeadlessHost host, UIGame hud) Arena(bool player = true)
    {
        var host = TestWorld.BootServices();
        Global.isStandalone = player;
        Global.stageID = Stage;
        UIGame.launchControl = TobCtrl.KEYS0;
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(Stage));
        Assert.NotNull(Global.rootRoom);
        host.Run(1);
        Assert.True(UIGame.instance!.isStarted);
        return (host, UIGame.instance!);
    }

    /// <summary>Where areas 1 and 2 overlap: inside the pit's side gate.</summary>
    public const float PitEntry = -23f;

    /// <summary>Steps until the pit's camera area is current, with player 1 carried to its side gate.</summary>
    public static void IntoPit(HeadlessHost host)
    {
        const int area = 2;
        var p = Player.plrLocal[0]!;
        p.Transform.Position = new Vector3(PitEntry, 0.1f, 0);
        p.groundPos = p.Transform.Position;
        for (int i = 0; i < 20 && CameraBound.current?.boundID != area; i++) host.Run(1);
        Assert.Equal(area, CameraBound.current?.boundID);
    }
}
