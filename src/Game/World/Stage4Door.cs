namespace Corvath.World;

/// <summary>
/// The gate of stage 4: a marker with no behaviour of its own. It takes <see cref="Singleton{T}.instance"/>
/// when it starts; the headless knight's entrance and the scene that leaves stage 4 play "open" on its animator.
/// </summary>
public sealed class Stage4Door : Singleton<Stage4Door>, IStart
{
    public const string OpenClip = "open";

    public override void Awake() { }

    public void Start() => instance = this;
}
