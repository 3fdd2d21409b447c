namespace Corvath.Online;

/// <summary>The player-name filter that Common carries. Its word lists and filtering come with online play.</summary>
public sealed partial class Censor : Component
{
}
