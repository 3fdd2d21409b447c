namespace Corvath;

/// <summary>Builds the start scene: the always-present object and the first screen.</summary>
public static class Boot
{
    public const string StartObjectName = "Common";

    public static SceneObject CreateStartScene(Scene scene)
    {
        Scene.Current = scene;
        ContentRegistry.RegisterAll();
        scene.BeginBuild();
        var root = scene.CreateObject(StartObjectName);
        root.AddComponent<Common>();
        root.AddComponent<Global>();
        root.AddComponent<uiFade>();
        var camObj = scene.CreateObject("Main Camera", root);
        camObj.Transform.Position = new Vector3(0, 3, -10);
        camObj.Transform.EulerAngles = new Vector3(10, 0, 0);
        camObj.AddComponent<Engine.Camera>();
        scene.EndBuild();
        Templates.Spawn("uiTitle");
        return root;
    }
}
