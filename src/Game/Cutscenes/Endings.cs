namespace Corvath.Cutscenes;

/// <summary>
/// Where a beaten final boss hands the game to an ending scene. Every boss that ends the story comes through
/// <see cref="Start"/>, so the ending scenes plug in here and nowhere else.
/// </summary>
public static class Endings
{
    /// <summary>The scene after the shadow boss on Normal.</summary>
    public const string Shadow = "ending0";
    /// <summary>The scene after the shadow boss on Hard, when the emperor does not fight.</summary>
    public const string Emperor = "ending1";
    /// <summary>The scene after the emperor's defeat on Gamer.</summary>
    public const string Final = "ending2";

    /// <summary>Where a stage's ending scene stands; without it, at the stage root.</summary>
    public const string PlaceName = "endingPos";

    /// <summary>
    /// Starts the ending scene of that name under the stage root and returns it; while no scene of that name
    /// exists, says where it would have started and returns null (the caller goes on as if it had).
    /// </summary>
    public static SceneObject? Start(string name, GameObj? by = null)
    {
        Log.Dev("ending " + name + " starts" + (by != null ? " (" + by.Name + ")" : ""));
        if (!Templates.Has(name)) return null;
        var root = Global.RootRoom();
        var at = root?.Object.Find(PlaceName)?.Transform.Position ?? root?.Position ?? Vector3.Zero;
        return Templates.Spawn(name, at, Quaternion.Identity, root?.Object);
    }
}
