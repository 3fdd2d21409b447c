namespace Corvath.Actors;

/// <summary>An actor's attack volume. For now only the type the actor record links to.</summary>
public partial class HitBox : Component
{
}
