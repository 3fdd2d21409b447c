/*
 * Turns a template's name into a weapon's kind and starting values. OnSetUp first sets the shared
 * defaults, cuts the name and stores forwardAtSetUp, then applyNameRules walks this table and runs
 * the action of each rule that matches. An action writes only the fields it names, so the rest
 * keep the defaults or what an earlier matching rule left. The kind it puts in state later decides
 * which block doActions runs.
 */
namespace Corvath.Items;

// The name rules, in the order they are tried. The tests are case-sensitive prefix and suffix tests on the
// template name; every rule that holds applies, so the last one wins the kind and any field it sets again.
public partial class Weapon
{
    /// <summary>
    /// Name of the child that shadowChild() looks up. A template without such a child leaves shadow
    /// null, which putShadow skips.
    /// </summary>
    public const string ShadowName = "shadow";

    /// <summary>One rule: its number in the table, its test on the name, and the settings it applies.</summary>
    public readonly record struct NameRule(int number, Func<string, bool> test, Action<Weapon> apply);

    static Func<string, bool> Starts(string s) => n => n.StartsWith(s, StringComparison.Ordinal);
    /// <summary>
    /// Suffix tests work on copies because OnSetUp has already cut the name at its first "(":
    /// "enemyArrow(2)" is tested as "enemyArrow".
    /// </summary>
    static Func<string, bool> Ends(string s) => n => n.EndsWith(s, StringComparison.Ordinal);

    /// <summary>
    /// Array position sets the order; applyNameRules doesn't read the number. One table serves all
    /// weapons, so an action must work only through its w argument. Overlaps matter:
    /// "petVorirudaBall" passes rule 55, which sets fall damage 100 and speed 0.35, then rule 57,
    /// which changes the kind and sets 0 and 0.4. Moving 57 above 55 would undo that.
    /// </summary>
    public static readonly NameRule[] NameRules =
    {
        new(1, Starts("wepJuliusS"), w =>
        {
            // The last character decides. With neither digit, juliusTalentChoice may spawn another
            // entry, end this weapon and set setUpStopped, which keeps the later rules from
            // running on it; otherwise this rule leaves the kind unset.
            if (w.Name.EndsWith('1')) w.kind(juliusSuper1);
            else if (w.Name.EndsWith('2')) w.kind(juliusSuper2);
            else w.juliusTalentChoice();
        }),
        new(2, Starts("magicShield"), w => w.oneShieldPerFighter()),
        new(3, Starts("wepPenroseSuper1"), w => w.kind(penroseSuper1)),
        new(4, Starts("broodPo"), w => w.kind(broodPoison)),
        new(5, Ends("BettyHole"), w => w.kind(bettyHole)),
        new(6, Starts("fxPo"), w => w.kind(fxPoison)),
        new(7, Ends("lonTurtle"), w => { w.kind(zodovazeTurtle); w.hp = 100; }),
        new(8, Ends("fernusGhost"), w => { w.kind(infernusGhost); w.hp = 100; w.damage = 0; w.hitVolumeActive(); }),
        new(9, Starts("fxShadowCh"), w =>
        {
            // Both kinds take the settings below and run stepShadowChain; only its small flag
            // differs.
            w.kind(w.Name.EndsWith("Small", StringComparison.Ordinal) ? fxShadowChainSmall : fxShadowChain);
            w.fallDamage = 100;
            w.hurtImpact.Y = 0.2f;
            w.shakeDelay = 9;
            w.hp = 100;
            w.speed(0.2f);
            // Also finds a hit volume on an inactive child, which hitVolumeActive would pass over,
            // leaving hitbox without it.
            w.hitVolumeAny();
        }),
        new(10, Starts("fxCritPo"), w => w.kind(fxCritPoison)),
        new(11, Starts("fxCritDi"), w => w.kind(fxCritDizzy)),
        new(12, Starts("fxLightn"), w => w.kind(fxLightning)),
        new(13, Starts("charDavozezBall2"), w => w.davozezBall2Settings()),
        new(14, Starts("bossSlitherSna"), w =>
        {
            w.kind(slitherSnake);
            w.scale = w.Transform.LocalScale.Z;
            w.fallDamage = 100;
            // An absolute frame, not a duration: set up at frame 1000, this gives 1200.
            w.endFrame = Common.frameCount + 200;
            w.speed(0.2f);
        }),
        new(15, n => !n.StartsWith("bossSlitherSna", StringComparison.Ordinal)
                     && n.StartsWith("charDavozezBa", StringComparison.Ordinal)
                     && !n.StartsWith("charDavozezBall2", StringComparison.Ordinal), w =>
        {
            // The test leaves out names starting "charDavozezBall2", which share this prefix;
            // otherwise this action would overwrite the kind and the 0.3 speed that rule 13 has
            // just set.
            w.kind(davozezBall);
            w.fallDamage = 100;
            w.endFrame = Common.frameCount + (w.Name.EndsWith("Big", StringComparison.Ordinal) ? 400 : 200);
            w.speed(0.07f);
            // Turning here doesn't bend the flight, because speed() aims along forwardAtSetUp,
            // stored before the rules ran.
            w.faceGameCamera();
        }),
        new(16, Ends("mmarBall"), w => { w.kind(magnemmarBall); w.allyDamageRatio = 0.3f; }),
        new(17, Ends("dianRing"), w => { w.kind(obsidianRing); w.fallDamage = 100; w.allyDamageRatio = 1; }),
        new(18, Ends("erorSpike"), w => { w.kind(emperorSpike); w.fallDamage = 100; w.allyDamageRatio = 0.3f; w.placeNearEnemyPlayer(); }),
        new(19, Ends("erorBall2"), w => { w.kind(emperorBall2); w.fallDamage = 100; w.allyDamageRatio = 0.3f; w.hitVolumeActive(); }),
        new(20, n => !n.EndsWith("erorBall2", StringComparison.Ordinal) && n.EndsWith("erorBall", StringComparison.Ordinal),
            w => { w.kind(emperorBall); w.shadowChild(); }),
        new(21, Starts("bossLordBall"), w => { w.kind(lordBall); w.allyDamageRatio = 0.3f; }),
        new(22, Ends("BalorBall"), w => { w.kind(balorBall); w.allyDamageRatio = 0.3f; w.hitVolumeActive(); }),
        new(23, Ends("erorWave"), w => { w.kind(emperorWave); w.invFrameHurt = 50; w.allyDamageRatio = 0.3f; w.hitVolumeActive(); }),
        new(24, Starts("bossFrostBall"), w => { w.kind(frostBall); w.invFrameHurt = 90; w.allyDamageRatio = 0.2f; w.hitVolumeActive(); }),
        new(25, Starts("enemyAraknisBa"), w => { w.kind(araknisBall); w.invFrameHurt = 90; w.allyDamageRatio = 0.2f; w.hitVolumeActive(); }),
        new(26, Starts("bossEagleBa"), w => { w.kind(eagleBall); w.invFrameHurt = 90; w.allyDamageRatio = 0.2f; w.hitVolumeActive(); }),
        new(27, Starts("bossGouBa"), w => { w.kind(gouBall); w.invFrameHurt = 60; w.hitVolumeActive(); }),
        new(28, Starts("bossEnvoyBa"), w =>
        {
            w.kind(envoyBall);
            w.invFrameHurt = 60;
            w.speed(0.2f);
            w.zeroRotation();
            w.shadowChild();
            w.hitVolumeActive();
        }),
        new(29, Starts("enemyWuB"), w =>
        {
            w.kind(wuBall);
            w.defaultState = wuBall;
            w.addObject();
            w.speed(0.2f);
            w.shadowChild();
            w.hitVolumeActive();
            w.volleyDist = 12;
            w.scale = w.Transform.LocalScale.Y;
        }),
        new(30, Ends("kaosFlame"), w => w.invFrameHurt = 90),
        new(31, Ends("RinsHandSpawner"), w => w.kind(rinsHandSpawner)),
        new(32, Ends("RinsHand"), w => { w.kind(rinsHand); w.invFrameHurt = 100; w.allyDamageRatio = 0.3f; w.placeNearEnemyPlayer(); }),
        new(33, Starts("bossMouthBall"), w => { w.kind(mouthBall); w.invFrameHurt = 90; w.hitVolumeActive(); }),
        new(34, Ends("DuveBuff"), w => w.kind(duveBuff)),
        new(35, Ends("DuveBuffLong"), w => w.kind(duveBuffLong)),
        new(36, Ends("DuveSuper"), w => w.kind(duveSuper)),
        new(37, Ends("scarecrowBomb"), w => { w.kind(scarecrowBomb); w.scarecrowBombTeam(); }),
        new(38, Ends("CrowBall"), w => { w.kind(crowBall); w.allyDamageRatio = 0.1f; }),
        new(39, Ends("kulonBall"), w => { w.kind(zodovazeBall); w.hitVolumeActive(); w.invFrameHurt = 40; }),
        new(40, Ends("zerBlob"), w => { w.kind(beezerBlob); w.hitVolumeActive(); w.damage = 20; w.fallDamage = 100; w.invFrameHurt = 10; }),
        new(41, Starts("bossZodovazeSl"), w =>
        {
            w.kind(zodovazeSlime);
            w.invFrameHurt = 50;
            w.hitVolumeActive();
            // Sets teamID and attackTeamID together, so the two cannot disagree after set-up.
            w.team(2);
            w.zeroRotation();
        }),
        new(42, Ends("PenroseBall"), w =>
        {
            w.kind(penroseBall);
            // Taken from baseDamage, not from damage, so an earlier change to damage doesn't
            // compound: a base of 50 gives 30.
            w.damage = w.baseDamage * 0.6f;
            w.hitVolumeActive();
            w.hurtImpact.X = 0.1f;
            w.hurtImpact.Y = 0.15f;
            // Sets vel directly instead of through speed(), so walkSpeed keeps the value it had.
            w.vel = w.forwardAtSetUp * 0.1f;
        }),
        new(43, Ends("InfernusFlame"), w => w.infernusFlameSettings(infernusFlame)),
        new(44, Ends("InfernusFlame2"), w => w.infernusFlameSettings(infernusFlame2)),
        new(45, Ends("SpicBall"), w => w.spikeBallSettings()),
        new(46, Ends("ArrowAlly"), w =>
        {
            w.kind(wepArrow);
            w.fallDamage = 40;
            var t = w.spawnerTarget();
            if (t != null && Global.stageID > 100)
            {
                // aimArc sets only vel, so walkSpeed is set by hand here; the other branch gets
                // both from speed().
                w.walkSpeed = 0.4f;
                w.aimArc(0.4f, 0.2f);
            }
            else w.speed(0.4f);
            w.animatorOffOnLowQuality();
            w.gravY = -0.008f;
        }),
        new(47, Starts("charBishopBa"), w => { w.kind(bishopBall); w.fallDamage = 100; w.speed(0.5f); w.gravY = -0.003f; }),
        new(48, Ends("cutorBall"), w => { w.kind(executorBall); w.fallDamage = 100; w.speed(0.2f); w.gravY = -0.02f; }),
        new(49, Ends("FireBolt"), w =>
        {
            w.kind(wepArrow);
            w.endFrame = 40;
            w.fallDamage = 40;
            w.speed(0.5f);
            var t = w.spawnerTarget();
            // Replaces the straight-ahead velocity from speed() when there is a target, aiming 1.4
            // above its position with no added lift. Without a target the bolt keeps flying
            // forward.
            if (t != null) w.vel = w.unitTo(t.Transform.Position + new Vector3(0, 1.4f, 0)) * 0.5f;
        }),
        new(50, Ends("ArrowSiege"), w =>
        {
            w.kind(wepArrow);
            w.fallDamage = 40;
            w.speed(0.2f);
            // Runs after speed(), whose forward velocity stays if there is no target. The lift is
            // added after scaling, so a level target along x gives (0.2, 0.12, 0), a launch speed
            // of about 0.23 rather than 0.2.
            w.aimArc(0.2f, 0.12f);
            w.animatorOffOnLowQuality();
            w.gravY = -0.003f;
        }),
        new(51, Ends("Arrow"), w =>
        {
            w.kind(wepArrow);
            w.fallDamage = 40;
            w.speed(0.2f);
            // Same aim as the siege arrow, with the same fallback to straight flight; this rule
            // leaves the animator alone.
            w.aimArc(0.2f, 0.12f);
            w.gravY = -0.003f;
        }),
        new(52, Ends("BeezerBall"), w =>
        {
            w.kind(beezerBall);
            w.damage = 20;
            w.fallDamage = 100;
            w.shakeDelay = 4;
            w.invFrameHurt = 20;
            w.speed(0.25f);
        }),
        new(53, Ends("FlintBall"), w => { w.kind(flintBall); w.fallDamage = 100; w.speed(0.25f); }),
        new(54, Ends("AliceBall"), w => { w.kind(aliceBall); w.fallDamage = 100; w.speed(0.2f); }),
        new(55, Ends("VorirudaBall"), w => { w.kind(vorirudaBall); w.fallDamage = 100; w.speed(0.35f); }),
        new(56, Ends("VorirudaBall1"), w => { w.kind(vorirudaBall); w.fallDamage = 100; w.speed(0.45f); }),
        new(57, Starts("petVorirudaB"), w => { w.kind(vorirudaPetBall); w.fallDamage = 0; w.shakeDelay = 2; w.speed(0.4f); }),
        new(58, Ends("shimaFlame"), w =>
        {
            w.kind(shishimaFlame);
            w.fallDamage = 1;
            // Opposite in sign to the 0.1 default from OnSetUp; the Y part keeps its 0.15.
            w.hurtImpact.X = -0.03f;
            w.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
            w.damage = w.baseDamage * 0.6f;
        }),
        new(59, Ends("rlettSuper"), w => w.kind(vorirudaSuper)),
        new(60, Ends("shimaSuper"), w => w.kind(shishimaSuper)),
        new(61, Ends("BaneBall"), w => w.baneBallSettings()),
    };
}
