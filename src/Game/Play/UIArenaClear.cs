namespace Corvath.Play;

/// <summary>The arena's wave-clear screen. For now only its presence, which stops AI target choice.</summary>
public sealed partial class UIArenaClear : Singleton<UIArenaClear>
{
}
