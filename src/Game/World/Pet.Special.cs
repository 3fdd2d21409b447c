namespace Corvath.World;

// Stand-in for the pet's special move: it plays the move's clip; flying to its owner's side comes with the pet.
public partial class Pet
{
    /// <summary>The pet's special move i: its clip "special" followed by i.</summary>
    public void doSpecial(int i)
    {
        getAnimator()?.Play("special" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0f);
    }
}
