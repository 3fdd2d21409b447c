/*
 * Supplies the rows from which weapon and effect templates are built. Register walks both tables
 * and gives WeaponPool one builder per row, under the row's name. A Looks row goes through Build
 * and becomes a Weapon object with a body, an animator and the optional children its values ask
 * for; an Effects row goes through BuildEffect and becomes a plain sprite driven by ShotFx. Rows
 * refer to one another only by name, in the spawn and drop strings, so renaming a row means
 * changing each string that mentions it, and the compiler will not catch one left behind.
 */
namespace Corvath.Art;

// What each weapon and effect template looks like and carries. The names are the ones the weapons' name
// rules test, so each template becomes its kind.
public static partial class WeaponTemplates
{
    /// <summary>
    /// The colours must stay above the two tables: static initialisers run in textual order, so a
    /// table placed before a colour would read its unset default. Channels run from 0 to 1. Several
    /// colours serve rows in both tables, so a change here spreads: this one tints enemyFireBolt,
    /// bossBalorBall and bossInfernusFlame as well as the fxTrailFire and fxImpactFire pieces.
    /// </summary>
    static readonly ColorF Fire = new(1f, 0.5f, 0.15f);
    static readonly ColorF Frost = new(0.6f, 0.85f, 1f);
    static readonly ColorF Poison = new(0.45f, 0.9f, 0.25f);
    /// <summary>
    /// A violet tint, unrelated to a row's shadow flag: the child that flag adds is drawn in
    /// ColorF.Black, whatever the row's colour.
    /// </summary>
    static readonly ColorF Shadow = new(0.55f, 0.25f, 0.8f);
    static readonly ColorF Gold = new(1f, 0.85f, 0.25f);
    static readonly ColorF Spark = new(1f, 0.95f, 0.6f);
    static readonly ColorF Magic = new(0.4f, 1f, 0.8f);
    static readonly ColorF Blood = new(0.85f, 0.15f, 0.25f);
    /// <summary>
    /// Shared by charBishopBall and charBishopBallStuck, so the ball in flight and the one left in
    /// the body match; Gold does the same for charBishopBall2 and charBishopBallStuck2.
    /// </summary>
    static readonly ColorF Holy = new(1f, 0.97f, 0.8f);
    static readonly ColorF Storm = new(0.55f, 0.7f, 1f);
    /// <summary>
    /// Shared by bossMakulonBall and the bossZodovazeSlime blob in its spawn list, which keeps the
    /// ball and its puddle the same colour.
    /// </summary>
    static readonly ColorF Slime = new(0.55f, 0.8f, 0.35f);
    static readonly ColorF Stone = new(0.55f, 0.5f, 0.48f);
    static readonly ColorF Iron = new(0.35f, 0.35f, 0.4f);
    static readonly ColorF Jade = new(0.3f, 0.9f, 0.6f);
    static readonly ColorF Ember = new(1f, 0.35f, 0.1f);

    /// <summary>
    /// Order matters: Build copies the array into the weapon's objSpawn, so the trail lands at
    /// index 0 and the impact at index 1, and only the position tells them apart. A row that uses
    /// one piece for both names it twice, as bossFrostBall does with fxImpactFrost.
    /// </summary>
    static string[] Fx(string trail, string impact) => new[] { trail, impact };
    /// <summary>
    /// Gives a spawn list with index 0 only. The entry need not be an effect: mountBeezerBall names
    /// another weapon row, bossEmperorWave a trail. A row without a spawn list leaves the weapon's
    /// objSpawn as the component made it.
    /// </summary>
    static string[] One(string entry) => new[] { entry };

    /// <summary>
    /// Names must be unique, because clip sets are cached by name and a second row would get the
    /// first one's clips. Ending.Linger wins over Extra.Flame as the starting clip:
    /// bossInfernusFlame starts in "linger" and is removed after 4 seconds, while
    /// bossInfernusFlame2 loops its flame and no clip removes it. A rise needs Ending.Linger, since
    /// only that clip switches the hitBox back on. For bossEmperorSpike, a half-size (32), faint
    /// sprite shows for 0.5 seconds, then the volume comes on, and removal follows at 0.5 + 1.2 =
    /// 1.7 seconds. Lift moves the drawing alone; the hitBox stays at the root.
    /// </summary>
    public static readonly Look[] Looks =
    {
        // Arrows and bolts.
        new("enemyArrow", WeaponShape.Arrow, new ColorF(0.9f, 0.9f, 0.9f), 24, 0.25f, faceMotion: true),
        new("enemyArrowSiege", WeaponShape.Arrow, new ColorF(0.9f, 0.3f, 0.25f), 24, 0.25f, faceMotion: true),
        new("allyArrowAlly", WeaponShape.Arrow, new ColorF(0.4f, 0.6f, 1f), 24, 0.25f, faceMotion: true),
        new("enemyFireBolt", WeaponShape.Bolt, Fire, 28, 0.3f, faceMotion: true),
        // Falco's kunai: a dark blade thrown in an arc.
        new("bossFalcoArrow", WeaponShape.Arrow, new ColorF(0.3f, 0.32f, 0.38f), 22, 0.25f, faceMotion: true),

        // The players' and pets' balls.
        new("charVorirudaBall", WeaponShape.Ball, new ColorF(0.75f, 0.5f, 1f), 18, 0.35f),
        new("charVorirudaBall1", WeaponShape.Ball, new ColorF(0.95f, 0.6f, 1f), 22, 0.4f),
        new("petVorirudaBall", WeaponShape.Ball, new ColorF(0.6f, 0.9f, 1f), 12, 0.25f),
        new("charPenroseBall", WeaponShape.Ball, Magic, 20, 0.45f, Fx("fxTrailMagic", "fxImpactSpark")),
        new("charBishopBall", WeaponShape.Ball, Holy, 16, 0.3f),
        new("charBishopBall2", WeaponShape.Ball, Gold, 18, 0.32f),

        // Enemies' and bosses' straight balls.
        new("enemyFlintBall", WeaponShape.Ball, new ColorF(1f, 0.6f, 0.2f), 16, 0.3f),
        new("enemyAliceBall", WeaponShape.Ball, new ColorF(1f, 0.45f, 0.75f), 16, 0.3f),
        new("mountBeezerBall", WeaponShape.Ball, new ColorF(0.7f, 0.9f, 0.2f), 16, 0.3f, One("mountBeezerBlob")),
        new("mountBeezerBlob", WeaponShape.Blob, new ColorF(0.6f, 0.85f, 0.15f), 24, 0.5f, ending: Ending.Linger),
        new("bossBalorBall", WeaponShape.Ball, Fire, 24, 0.45f, Fx("fxTrailFire", "fxImpactFire")),
        new("bossFrostBall", WeaponShape.Ball, Frost, 22, 0.4f, Fx("fxImpactFrost", "fxImpactFrost")),
        new("enemyAraknisBall", WeaponShape.Ball, Poison, 16, 0.3f, Fx("fxImpactPoison", "fxImpactPoison")),
        new("bossEagleBall", WeaponShape.Ball, Spark, 20, 0.4f, Fx("fxImpactSpark", "fxImpactSpark")),
        new("bossGouBall", WeaponShape.Ball, new ColorF(0.4f, 0.8f, 1f), 22, 0.4f, Fx("fxImpactFrost", "fxImpactFrost")),
        new("bossMouthBall", WeaponShape.Ball, Shadow, 22, 0.4f, Fx("fxImpactShadow", "fxImpactShadow")),
        new("bossEnvoyBall", WeaponShape.Ball, Gold, 20, 0.4f, Fx("fxImpactSpark", "fxImpactSpark"), shadow: true),
        new("bossEmperorBall2", WeaponShape.Ball, Gold, 20, 0.4f, ending: Ending.Die),
        new("bossEmperorWave", WeaponShape.Wave, Gold, 32, 0.6f, One("fxTrailGold")),
        new("charDavozezBall", WeaponShape.Ball, Blood, 24, 0.45f),
        new("charDavozezBallBig", WeaponShape.Ball, Blood, 40, 0.8f),
        new("charDavozezBall2", WeaponShape.Ball, new ColorF(0.95f, 0.25f, 0.35f), 20, 0.4f, ending: Ending.Attack),
        new("bossSlitherSnake", WeaponShape.Snake, new ColorF(0.3f, 0.75f, 0.3f), 32, 0.4f, faceMotion: true),

        // Lobbed, falling and bouncing shots.
        new("bossMakulonBall", WeaponShape.Ball, Slime, 24, 0.45f, One("bossZodovazeSlime")),
        new("bossZodovazeSlime", WeaponShape.Blob, Slime, 40, 0.9f, ending: Ending.Linger, linger: 5f, sorting: 5),
        new("enemyCrowBall", WeaponShape.Bomb, new ColorF(0.3f, 0.25f, 0.35f), 20, 0.5f, ending: Ending.Land),
        new("bossLordBall", WeaponShape.Bomb, new ColorF(0.5f, 0.35f, 0.2f), 26, 0.7f, ending: Ending.Blow),
        new("bossEmperorBall", WeaponShape.Ball, Gold, 28, 0.5f, One("bossEmperorBall2"), shadow: true),
        new("bossExecutorBall", WeaponShape.Ball, Iron, 28, 0.55f),
        new("enemySpicBall", WeaponShape.Star, new ColorF(0.7f, 0.65f, 0.6f), 20, 0.4f, shadow: true),

        // Steered shots and the returnable ball.
        new("bossBaneBall", WeaponShape.Ball, new ColorF(0.8f, 0.2f, 0.15f), 24, 0.45f, One("fxTrailFire")),
        new("bossMagnemmarBall", WeaponShape.Ball, Storm, 26, 0.5f),
        new("bossInfernusGhost", WeaponShape.Ghost, new ColorF(0.85f, 0.9f, 1f, 0.85f), 40, 0.7f, One("fxTrailGhost")),
        new("enemyWuBall", WeaponShape.Ball, Jade, 22, 0.4f, Fx("fxTrailMagic", "fxImpactSpark"), shadow: true, extra: Extra.Deflect),

        // Super moves and what they hand out. The Julius super without a number is a plain area blow.
        new("wepJuliusSuper", WeaponShape.Wave, Gold, 96, 3f, ending: Ending.Linger, linger: 0.5f),
        new("wepJuliusSuper1", WeaponShape.Ring, Gold, 96, 0, One("fxLightning"), ending: Ending.Linger, linger: 1.2f, sorting: 5),
        new("wepJuliusSuper2", WeaponShape.Puff, Poison, 96, 0, drop: "fxPoisonDrop", sorting: 5),
        new("charDuveSuper", WeaponShape.Ring, new ColorF(1f, 0.6f, 0.2f), 96, 0, new[] { "charDuveBuff", "charDuveBuffLong" }, sorting: 5),
        new("charDuveBuff", WeaponShape.Flame, new ColorF(1f, 0.55f, 0.15f, 0.7f), 24, 0, ending: Ending.Linger, linger: 22f, extra: Extra.Flame, sorting: 25, lift: 0.4f),
        new("charDuveBuffLong", WeaponShape.Flame, new ColorF(1f, 0.3f, 0.1f, 0.75f), 28, 0, ending: Ending.Linger, linger: 22f, extra: Extra.Flame, sorting: 25, lift: 0.45f),
        new("wepPenroseSuper1", WeaponShape.Ring, Magic, 96, 0, One("magicShield"), sorting: 5),
        new("magicShield", WeaponShape.Ring, new ColorF(0.45f, 0.85f, 1f, 0.8f), 72, 0, extra: Extra.Hit, sorting: 26),
        new("charScarlettSuper", WeaponShape.Star, new ColorF(0.85f, 0.6f, 1f), 96, 0, sorting: 5),
        new("charShishimaSuper", WeaponShape.Ring, new ColorF(0.4f, 0.3f, 0.9f), 96, 0, One("charShishimaFlame"), sorting: 5),
        new("charShishimaFlame", WeaponShape.Flame, new ColorF(0.45f, 0.55f, 1f, 0.85f), 64, 1.2f, extra: Extra.Flame, sorting: 24, lift: 1f),

        // Critical-hit effects that act.
        new("fxLightning", WeaponShape.Zigzag, new ColorF(0.8f, 0.9f, 1f), 96, 1.2f, ending: Ending.Linger, linger: 0.5f, team: 1, sorting: 40, lift: 2.5f),
        new("fxCritPoison", WeaponShape.Puff, Poison, 64, 0, ending: Ending.Linger, linger: 0.4f, sorting: 40),
        new("fxCritDizzy", WeaponShape.Star, new ColorF(1f, 1f, 0.4f), 64, 0, ending: Ending.Linger, linger: 0.4f, sorting: 40),
        new("fxPoison", WeaponShape.Drop, Poison, 14, 0, sorting: 40),
        new("fxShadowChain", WeaponShape.Chain, Shadow, 64, 0.8f),
        new("fxShadowChainSmall", WeaponShape.Chain, Shadow, 40, 0.6f),

        // Ground hazards, hands and the kinds without a step.
        new("bossInfernusFlame", WeaponShape.Flame, Fire, 48, 0.8f, ending: Ending.Linger, linger: 4f, extra: Extra.Flame, lift: 0.7f),
        new("bossInfernusFlame2", WeaponShape.Flame, Ember, 48, 0.8f, extra: Extra.Flame, lift: 0.7f),
        new("wepkaosFlame", WeaponShape.Flame, new ColorF(0.6f, 0.2f, 0.9f), 48, 0.8f, ending: Ending.Linger, linger: 3f, extra: Extra.Flame, lift: 0.7f),
        new("bossMakulonTurtle", WeaponShape.Shell, new ColorF(0.35f, 0.6f, 0.3f), 40, 0.7f),
        new("broodPoison", WeaponShape.Puff, new ColorF(0.5f, 0.8f, 0.2f, 0.5f), 20, 0, One("bossBroodPuddle"), ending: Ending.Linger, linger: 5f),
        new("bossBroodPuddle", WeaponShape.Blob, new ColorF(0.45f, 0.75f, 0.2f, 0.8f), 36, 0.7f, ending: Ending.Linger, linger: 3f, sorting: 5),
        new("bossBettyHole", WeaponShape.Hole, new ColorF(0.3f, 0.22f, 0.18f), 64, 0.8f, sorting: 4),
        new("bossRinsHand", WeaponShape.Hand, new ColorF(0.6f, 0.75f, 0.65f), 48, 0.7f),
        new("bossRinsHandSpawner", WeaponShape.Puff, new ColorF(0.6f, 0.75f, 0.65f, 0.3f), 16, 0, One("bossRinsHand")),
        new("bossObsidianRing", WeaponShape.Ring, new ColorF(1f, 0.5f, 0.2f), 96, 2.2f, ending: Ending.Linger, linger: 1f, sorting: 5),
        // It comes up near a player, anywhere within six: it shows rising for half a second before it strikes.
        new("bossEmperorSpike", WeaponShape.Spike, Stone, 64, 0.7f, ending: Ending.Linger, linger: 1.2f, rise: 0.5f),
        new("scarecrowBomb", WeaponShape.Bomb, new ColorF(0.55f, 0.4f, 0.2f), 22, 0.9f, ending: Ending.Linger, linger: 2f),
    };

    /// <summary>
    /// Here life counts fixed steps, not seconds, and grow is the share of the starting scale added
    /// by the end of it. For fxTrailFire (life 14, grow 0.3), step 7 gives t = 0.5, so the scale is
    /// 1.15 times the start and alpha is halved; step 14 ends it. With grow 0 a piece only fades,
    /// as shadowDark does over 300 steps. The last step ends the piece before moving it, so
    /// fxPoisonDrop falls 39 times 0.12, or 4.68 units. These pieces get no Weapon and no hitBox;
    /// an fx name that needs either belongs in Looks, like fxLightning.
    /// </summary>
    public static readonly FxLook[] Effects =
    {
        new("fxTrailFire", WeaponShape.Puff, Fire, 16, 14, 0.3f),
        new("fxTrailMagic", WeaponShape.Puff, Magic, 12, 16, 0.3f),
        new("fxTrailGold", WeaponShape.Puff, Gold, 16, 16, 0.4f),
        new("fxTrailGhost", WeaponShape.Puff, new ColorF(0.8f, 0.85f, 1f, 0.6f), 24, 20, 0.5f),
        new("fxImpactFire", WeaponShape.Ball, Fire, 32, 10, 1.2f),
        new("fxImpactFrost", WeaponShape.Ball, Frost, 32, 10, 1.2f),
        new("fxImpactPoison", WeaponShape.Puff, Poison, 32, 12, 1f),
        new("fxImpactSpark", WeaponShape.Ball, Spark, 24, 8, 1.2f),
        new("fxImpactShadow", WeaponShape.Puff, Shadow, 32, 12, 1f),
        // The pool a dark copy rises from, for as long as it rises.
        new("shadowDark", WeaponShape.Shadow, Shadow, 64, 300, 0f),
        new("fxPoisonDrop", WeaponShape.Drop, Poison, 10, 40, 0f, fall: 0.12f),
        // A thrown ball left in the body it hit: it stays a few seconds and fades.
        new("charBishopBallStuck", WeaponShape.Ball, Holy, 12, 150, 0f),
        new("charBishopBallStuck2", WeaponShape.Ball, Gold, 14, 200, 0f),
    };
}
