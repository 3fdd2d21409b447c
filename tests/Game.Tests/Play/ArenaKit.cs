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

    /// <summary>Inside the passage's side gate.</summary>
    public const float PassageEntry = -44f;

    /// <summary>Steps until the passage's camera area is current, with player 1 carried into it.</summary>
    public static void IntoPassage(HeadlessHost host) => Into(host, 1, PassageEntry);

    /// <summary>Steps until the pit's camera area is current, with player 1 carried to its side gate.</summary>
    public static void IntoPit(HeadlessHost host) => Into(host, 2, PitEntry);

    // Player 1 walks right until the area is current, the way a party goes in.
    static void Into(HeadlessHost host, int area, float x)
    {
        var p = Player.plrLocal[0]!;
        var right = (int)TobCtrl.Keys0.Right;
        for (int i = 0; i < 1500 && CameraBound.current?.boundID != area; i++)
        {
            Input.Injected.Keys[right] = p.Transform.Position.X < x;
            host.Run(1);
        }
        Input.Injected.Keys[right] = false;
        Assert.True(area == CameraBound.current?.boundID, $"area {CameraBound.current?.boundID}, player at {p.Transform.Position}");
    }
}
