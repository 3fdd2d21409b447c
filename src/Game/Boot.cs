namespace Corvath;

/// <summary>Builds the start scene: the always-present object and the first screen.</summary>
public static class Boot
{
    public const string StartObjectName = "Common";
    /// <summary>The game's typeface, shipped with its licence in Content/Fonts.</summary>
    public const string FontFile = "DejaVuSans-Bold.ttf";

    /// <summary>Builds the always-present object, then the first screen (none: no screen, for tests of the services alone).</summary>
    public static SceneObject CreateStartScene(Scene scene, string? firstScreen = "uiTitle")
    {
        Scene.Current = scene;
        Startup.Run("loading the content", ContentRegistry.RegisterAll);
        UIFont.FilePath = Path.Combine(ContentRegistry.ContentDir, "Fonts", FontFile);
        // Fighters' move boxes (14) and marching siege fighters (11) collide with walls, not with each other.
        Physics.IgnoreLayerCollision(14, 14);
        Physics.IgnoreLayerCollision(11, 11);
        Physics.IgnoreLayerCollision(11, 14);
        // Props in flight and corpses (13) fall on the ground and walls, but pass fighters and their volumes.
        Physics.IgnoreLayerCollision(13, 9);
        Physics.IgnoreLayerCollision(13, 10);
        Physics.IgnoreLayerCollision(13, 14);
        scene.BeginBuild();
        var root = scene.CreateObject(StartObjectName);
        root.AddComponent<Common>();
        root.AddComponent<Global>();
        root.AddComponent<uiFade>();
        root.AddComponent<Multi>();
        root.AddComponent<RoomMenu>();
        // The mouse on menu buttons, once per frame after the navigation.
        root.AddComponent<UIPointer>();
        var camObj = scene.CreateObject("Main Camera", root);
        camObj.Transform.Position = new Vector3(0, 3, -10);
        camObj.Transform.EulerAngles = new Vector3(10, 0, 0);
        camObj.AddComponent<Engine.Camera>();
        scene.EndBuild();
        if (firstScreen != null) Templates.Spawn(firstScreen);
        return root;
    }
}
