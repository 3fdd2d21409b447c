namespace Corvath.World;

/// <summary>
/// The wave spawner of stage 22, as far as the fighters need it: it takes <see cref="instance"/> when it
/// starts, and <c>spawnID</c> (with <see cref="waveNo"/>) counts the waves it has let go. The Envoy waits in
/// its start for the sixth. Releasing the waves comes with the stage.
/// </summary>
public sealed class Stage22Spawner : GameObj
{
    public const string ObjectID = "stage22spawner";

    /// <summary>The spawner of the stage being played; none off stage 22.</summary>
    public static Stage22Spawner? instance;
    /// <summary>The number of the last wave released.</summary>
    public static int waveNo;

    static Stage22Spawner() => ResetStatics();

    internal static new void ResetStatics()
    {
        instance = null;
        waveNo = 0;
    }

    protected override void OnSetUp()
    {
        recordSetUp();
        instance = this;
        objectID = ObjectID;
        addObject();
    }
}
