namespace Corvath.World;

/// <summary>Marks a chariot's death template: its rigid pieces are flung when it replaces the chariot.</summary>
public sealed class ChariotDie : Component
{
}
