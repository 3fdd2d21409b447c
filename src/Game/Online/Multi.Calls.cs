using Corvath.Transport;

namespace Corvath.Online;

/// <summary>The hub's remote calls. The number is the call's byte on the wire: append, never reorder.</summary>
public enum Call : byte
{
    receiveAction,
    receiveObjSteer,
    receiveSpawnPlayer,
    receiveRequestPlayers,
    receivePlrEquip,
    receiveGameStatus,
    receiveArena,
    receiveCamBound,
    receiveStageClear,
    receiveStageClearEnd,
    receiveGameOver,
    receiveDieRestart,
    receiveRestartArena,
    receiveRoute,
    receivePlrScore,
    receiveCrit,
    receiveNuke,
    receiveArenaWave,
}

public enum ArgKind : byte { Str, Int, Float, Bool, Vec }

/// <summary>What an argument's value must be for the message to be taken.</summary>
public enum ArgRole : byte
{
    Plain,
    /// <summary>The sender's own player id: it must name the peer the link says sent the message.</summary>
    Sender,
    /// <summary>An actor id: when it is a player's (or a player's own spawn), that player must be the sender.</summary>
    Actor,
}

/// <summary>
/// One argument: its kind and bounds. For a string <see cref="Max"/> is the most UTF-16 units it may hold;
/// for numbers the value must lie in [<see cref="Min"/>, <see cref="Max"/>] (floats must also be finite).
/// </summary>
public readonly record struct ArgSpec(string Name, ArgKind Kind, double Min, double Max, ArgRole Role = ArgRole.Plain);

/// <summary>A remote call's place in the protocol: who it goes to, on which channel, and what it carries.</summary>
public sealed record CallSpec(Call Call, Target Target, byte Channel, bool HostOnly, ArgSpec[] Args)
{
    /// <summary>The call's channel follows the actor's <c>sendPriority</c>.</summary>
    public const byte ActorChannel = 255;
    public string Name => Call.ToString();
}

// The co-op wire protocol: every call with its arguments in order, its target and channel.
public sealed partial class Multi
{
    public const byte WireVersion = 1;
    public const int IdLength = 64;
    public const int NameLength = 32;
    /// <summary>Long texts of the game status: dead ids and live objects.</summary>
    public const int ListLength = 60000;
    public const int MaxState = 9999;
    public const int MaxTalent = 10;
    public const int MaxLevel = 999;
    /// <summary>The highest camera-area number a stage has.</summary>
    public const int MaxBound = CameraBound.MaxAreas - 1;

    static ArgSpec S(string n, int maxLen, ArgRole role = ArgRole.Plain) => new(n, ArgKind.Str, 0, maxLen, role);
    static ArgSpec I(string n, int min = int.MinValue, int max = int.MaxValue) => new(n, ArgKind.Int, min, max);
    static ArgSpec F(string n, double min = double.MinValue, double max = double.MaxValue) => new(n, ArgKind.Float, min, max);
    static ArgSpec B(string n) => new(n, ArgKind.Bool, 0, 1);
    static ArgSpec V(string n) => new(n, ArgKind.Vec, double.MinValue, double.MaxValue);
    static ArgSpec Sender() => S("senderID", IdLength, ArgRole.Sender);
    static ArgSpec Actor(string n = "objectID") => S(n, IdLength, ArgRole.Actor);

    /// <summary>The protocol, indexed by <see cref="Call"/>.</summary>
    public static readonly CallSpec[] Calls =
    {
        new(Call.receiveAction, Target.Others, CallSpec.ActorChannel, false, new[]
        {
            Sender(), Actor(), I("state", 0, MaxState), V("pos"), V("scale"), V("vel"), V("hurtVel"),
            F("gravY"), F("hp"), F("maxHP", 0), I("rndID"), S("targetID", IdLength), S("grabbedID", IdLength),
            S("mountID", IdLength), I("spawnID", 0), S("grabAnim", NameLength),
        }),
        new(Call.receiveObjSteer, Target.Others, 0, false, new[]
        {
            Sender(), Actor(), V("pos"), V("scale"), V("vel"), F("gravY"), F("animSpeed", 0, 100),
        }),
        new(Call.receiveSpawnPlayer, Target.All, HighPriority, false, new[]
        {
            Actor(), S("nickName", NameLength), S("skinID", NameLength), B("isOthersJoin"), V("pos"),
            S("weaponItemID", NameLength), I("t0", 0, MaxTalent), I("t1", 0, MaxTalent), I("t2", 0, MaxTalent),
            I("t3", 0, MaxTalent), I("t4", 0, MaxTalent), I("lv", 0, MaxLevel), B("isGhost"),
        }),
        new(Call.receiveRequestPlayers, Target.Others, HighPriority, false, new[] { Sender() }),
        new(Call.receivePlrEquip, Target.All, NormalPriority, false, new[] { Sender(), Actor(), S("weaponItemID", NameLength) }),
        new(Call.receiveGameStatus, Target.All, HighPriority, true, new[]
        {
            I("stageID", 0, 999), S("deadStr", ListLength), S("objStr", ListLength), V("spawnPos"), F("timeUsed", 0),
            I("boundID", 0, MaxBound), I("diffID", 0, MaxDiff), B("isStageClear"), V("checkpointPos"),
        }),
        new(Call.receiveArena, Target.All, HighPriority, true, new[]
        {
            Sender(), V("spawnPos"), I("boundID", 0, MaxBound), I("waveNo", 0), I("kills", 0), S("objStr", ListLength),
        }),
        new(Call.receiveCamBound, Target.All, HighPriority, false, new[] { I("camBoundID", 0, MaxBound) }),
        new(Call.receiveStageClear, Target.All, HighPriority, false, new[] { Sender() }),
        new(Call.receiveStageClearEnd, Target.Others, HighPriority, false, new[] { Sender(), I("stateFrame", 0, 100000) }),
        new(Call.receiveGameOver, Target.All, HighPriority, false, new[] { Sender() }),
        new(Call.receiveDieRestart, Target.All, HighPriority, false, new[] { Sender() }),
        new(Call.receiveRestartArena, Target.All, HighPriority, true, new[] { Sender() }),
        new(Call.receiveRoute, Target.Others, HighPriority, true, new[] { Sender(), I("routeID", 0, 99) }),
        new(Call.receivePlrScore, Target.Others, HighPriority, false, new[] { Sender(), Actor(), F("totalDamage", 0), I("totalDeath", 0) }),
        new(Call.receiveCrit, Target.Others, NormalPriority, false, new[]
        {
            Sender(), S("element", NameLength), F("dmg"), V("hitPos"), V("euler"), F("scaleX"), Actor("attackID"),
        }),
        new(Call.receiveNuke, Target.All, HighPriority, false, new[] { Sender() }),
        new(Call.receiveArenaWave, Target.All, HighPriority, true, new[] { Sender(), I("syncWaveID", 0), I("waveNo", 0), I("kills", 0) }),
    };

    /// <summary>The most arguments any call carries.</summary>
    public const int MaxArgs = 16;

    public static CallSpec Spec(Call c) => Calls[(int)c];
}
