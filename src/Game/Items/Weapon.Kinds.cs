/*
 * Gives the kinds the numbers 1 to 60 without gaps; a weapon holds its number in state. The name
 * rules choose it through kind() during set-up, and doActions switches on it at each step to run
 * that kind's block. A kind with no case there, such as zodovazeSlime, still gets its set-up
 * values but no step.
 */
namespace Corvath.Items;

// Kind numbers: what a weapon is, kept in its state. 0 is no kind.
public partial class Weapon
{
    /// <summary>
    /// Shared by rules 46, 49, 50 and 51: arrows and FireBolt templates all run stepArrow and
    /// differ only in the fields their rules set.
    /// </summary>
    public const int wepArrow = 1;
    public const int baneBall = 2;
    public const int shishimaSuper = 3;
    public const int flintBall = 4;
    public const int bishopBall = 5;
    public const int infernusFlame = 6;
    /// <summary>
    /// Gets the same settings as infernusFlame, but only this one has a step, stepShrinkingFlame.
    /// </summary>
    public const int infernusFlame2 = 7;
    public const int penroseBall = 8;
    public const int fireBolt = 9;
    public const int shishimaFlame = 10;
    public const int vorirudaSuper = 11;
    public const int vorirudaBall = 12;
    public const int vorirudaPetBall = 13;
    public const int beezerBall = 14;
    /// <summary>Kind numbers of one boss's ball and slime; their hits are never absorbed.</summary>
    public const int zodovazeBall = 15;
    public const int zodovazeSlime = 16;
    public const int beezerBlob = 17;
    public const int crowBall = 18;
    public const int balorBall = 19;
    public const int duveSuper = 20;
    public const int duveBuff = 21;
    public const int scarecrowBomb = 22;
    public const int aliceBall = 23;
    public const int lordBall = 24;
    public const int magnemmarBall = 25;
    public const int frostBall = 26;
    public const int obsidianRing = 27;
    public const int emperorSpike = 28;
    public const int emperorBall = 29;
    public const int emperorBall2 = 30;
    public const int emperorWave = 31;
    public const int fxLightning = 32;
    public const int fxCritDizzy = 33;
    public const int fxCritPoison = 34;
    public const int fxPoison = 35;
    public const int fxShadowChain = 36;
    public const int executorBall = 37;
    public const int infernusGhost = 38;
    public const int zodovazeTurtle = 39;
    public const int broodPoison = 40;
    public const int juliusSuper1 = 41;
    public const int juliusSuper2 = 42;
    public const int penroseSuper1 = 43;
    public const int magicShield = 44;
    public const int duveBuffLong = 45;
    public const int fxShadowChainSmall = 46;
    public const int davozezBall = 47;
    /// <summary>The spiked ball of the spear riders (templates ending "SpicBall").</summary>
    public const int spikeBall = 48;
    public const int bettyHole = 49;
    public const int mouthBall = 50;
    public const int rinsHand = 51;
    public const int rinsHandSpawner = 52;
    public const int davozezBall2 = 53;
    public const int slitherSnake = 54;
    public const int araknisBall = 55;
    public const int eagleBall = 56;
    public const int gouBall = 57;
    public const int envoyBall = 58;
    public const int wuBall = 59;
    /// <summary>
    /// No name rule picks this; a ball is set up as wuBall, and in this state it runs
    /// stepReturnedBall instead of stepWuBall.
    /// </summary>
    public const int wuBallDeflect = 60;

    /// <summary>
    /// Equals the highest kind number, so an array indexed by kind needs 61 slots. Raise it when a
    /// kind is added at the end.
    /// </summary>
    public const int KindCount = 60;
}
