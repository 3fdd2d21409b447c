namespace Corvath.Cutscenes;

/// <summary>A running stage transition scene. For now only its presence: while one runs, fighters are not held in the camera area.</summary>
public partial class Transition : Component, IAwake, IDestroyHandler
{
    public static Transition? instance;

    public void Awake() => instance = this;

    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
