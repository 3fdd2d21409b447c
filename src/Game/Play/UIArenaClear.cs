namespace Corvath.Play;

/// <summary>The arena's wave-clear screen. For now only its presence, which stops AI target choice.</summary>
public sealed partial class UIArenaClear : Component, IAwake, IDestroyHandler
{
    public static UIArenaClear? instance;

    public void Awake() => instance = this;

    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
