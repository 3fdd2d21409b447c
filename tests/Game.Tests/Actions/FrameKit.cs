using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions;

/// <summary>Fighters for the state-script tests: built in code on flat ground, stepped by hand through <see cref="Player.FixedStep"/>.</summary>
public static class FrameKit
{
    /// <summary>The states each dispatch group serves, group 0 first.</summary>
    public static readonly int[][] Groups =
    {
        new[]
        {
            31,
        },
        new[]
        {
            1, 57, 76, 15, 14, 51, 52, 54, 53, 79, 44, 46, 47, 87, 33, 2512,
            2511, 2513, 45, 48, 10, 90, 91, 92, 93, 94, 95, 96, 97, 98, 99, 11,
            12, 75, 100, 80, 82, 88, 83, 16, 64, 17, 18, 5, 55, 13, 2, 3,
            4, 6, 59, 61, 62, 7, 63, 2030, 2031, 2020, 2016, 2019, 2021, 2022, 2014, 2013,
            2015, 2801, 2803, 2802, 2800, 2470,
        },
        new[]
        {
            2490,
        },
        new[]
        {
            2621,
        },
        new[]
        {
            2620, 3041, 3043, 3040, 3141, 3146, 3143, 3144, 3145, 3142, 3140, 3220, 3180, 3121, 3124, 3123,
            3120, 81, 3151, 3153, 3152, 2033, 3150, 3190, 3111, 3113, 3110, 3540, 3303, 3304, 3300, 3163,
            3170, 3171, 3162, 3160,
        },
        new[]
        {
            2500, 2640, 2780, 2770, 3101, 3100, 3093, 3090, 2720, 2791, 2025, 2023, 2024, 2761, 2766, 2750,
            2841, 2843, 2844, 2840, 2850, 3012, 3011, 3014, 3010, 3013, 3020, 2920, 2930, 2924, 2923, 2730,
            3390, 2900, 2883, 2880, 2890, 2480, 2873, 2871, 2870, 2650, 2653, 2460, 2983, 2981, 2980, 3200,
            3210, 2970, 2960, 2026, 2027, 3051, 3053, 3050, 3060, 3070, 3081, 3080, 3031, 3030, 2990, 3002,
            2950, 3000, 2820, 2810, 2830, 3383, 3380, 2530, 2411, 2410, 2420, 2941, 2943, 3330, 2940, 2028,
            2029, 2610, 2863, 2860, 2360, 2510, 3370, 2461, 2491, 2721, 2951, 2731, 2901, 2881, 2631, 2641,
            2651, 2681, 2684, 2431, 2430, 2630, 2633, 2680, 3400, 3403, 3402, 2763, 2765, 2764, 2752, 2760,
            2792, 2790, 2740, 2683, 2434, 2433, 21, 22, 23, 24, 25, 26, 27, 28, 29, 3320,
            3321, 2034, 3243, 3241, 3240, 3230, 3410, 3411, 3413, 3414, 3420, 3430, 3440, 3441, 3442, 3450,
            3451, 3453, 3460, 3470, 3471, 3472, 3480, 3490, 3491, 3493, 3494, 3500, 3501, 3510, 3511, 3520,
            3530, 3531, 3533, 3541, 3551,
        },
        new[]
        {
            3550, 3560, 3570, 3573, 3574, 3580, 3581, 3590, 72, 2691, 2692, 2694, 2693, 2695, 2690, 2406,
            2401, 2405, 2403, 2404, 2400, 3260, 3290, 3293, 3274, 3270, 3310, 3360, 3280, 2370, 58, 69,
            68, 84, 67, 86, 71, 8,
        },
    };

    public static HeadlessHost Boot(int stage = 1)
    {
        var host = TestWorld.Boot();
        ActorKit.Stage(host, stage);
        FighterKit.Ground(host);
        Outbox.Listen();
        Common.soundFocus = () => Vector3.Zero;
        Engine.Audio.Null?.Clear();
        return host;
    }

    /// <summary>A fighter standing on the ground in its default state, with the clips the generic states play.</summary>
    public static Player Fighter(HeadlessHost host, Vector3 position = default, string name = "charJulius", int team = 1, string id = "")
    {
        if (position == default) position = new Vector3(0, 0.2f, 0);
        var p = FighterKit.WithMoveBox(host, position, name);
        p.teamID = p.attackTeamID = team;
        p.walkSpeed = 0.2f;
        p.maxFallPoint = p.fallPoint = 100;
        var anim = ActorKit.Anim(p);
        foreach (var clip in new[] { "stand", "walk", "walkB", "block", "climb", "die", "laugh", "ground", "mount", "idle" })
            anim.AddClip(new AnimationClip(clip, new[] { new AnimFrame(null, 0.1f) }, loop: true));
        p.objectID = id.Length > 0 ? id : name + "_" + Common.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + position.X.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.addObject();
        p.state = p.defaultState;
        return p;
    }

    /// <summary>A local player reading a keyboard source whose buttons and stick the test sets.</summary>
    public static Player LocalPlayer(HeadlessHost host, Vector3 position = default, string id = "p0p_0")
    {
        var p = Fighter(host, position, id: id);
        p.isPlrLocal = true;
        p.ctrl = p.Object.AddComponent<TobCtrl>();
        p.ctrl.type = TobCtrl.KEYS0;
        return p;
    }

    /// <summary>A current camera area wide around the origin.</summary>
    public static Corvath.World.CameraBound Area(HeadlessHost host) =>
        FighterKit.Area(host, new Vector3(0, 4, 0), new Vector3(40, 12, 20));

    /// <summary>Advances the step counter and runs one fighter step.</summary>
    public static void Step(Player p)
    {
        Common.frameCount++;
        p.FixedStep();
    }

    public static void Steps(Player p, int n)
    {
        for (int i = 0; i < n; i++) Step(p);
    }

    /// <summary>Puts the fighter in a state as a hit or a message would: it is first scripted in the next step.</summary>
    public static void Enter(Player p, int state) => p.setState(state);

    public static Animator Anim(Player p) => ActorKit.Anim(p);

    /// <summary>States of the action messages sent so far for this fighter.</summary>
    public static List<int> Sent(GameObj p) => Outbox.Actions(p);

    public static List<string> Sounds()
    {
        var list = new List<string>();
        var dev = Engine.Audio.Null;
        if (dev == null) return list;
        foreach (var e in dev.Events) if (e.Clip != null) list.Add(e.Clip);
        return list;
    }
}
