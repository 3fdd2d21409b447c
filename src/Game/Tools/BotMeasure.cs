using System.Globalization;
using Corvath.Actors.Kinds;

namespace Corvath.Tools;

/// <summary>
/// A harness tool, not a test: plays a stage with the input bot on a chosen difficulty, once per seed, each on a
/// fresh world and a new record, the way a player comes in from the menus, and measures what the enemies do to
/// it: hit points lost and hits taken a minute, how many of each kind's attack starts land, the game overs and
/// the time to clear. A seed is where the shared random table's global cursor starts: seed k at
/// <see cref="CursorStep"/> x k mod 1000, places far apart, so that two runs do not fall into step after a draw
/// more in one of them. The fighters' own cursors start where their places put them, as always; the global draws
/// (the players' critical hits, some kinds' walk points, sounds) decide differently, and the fights part from
/// there. Nothing else differs, so a seed gives the same run every time.
/// </summary>
public static class BotMeasure
{
    public const int DefaultSeeds = 12;
    /// <summary>Seeds beyond this would start on cursors already used.</summary>
    public const int MaxSeeds = 1000;
    public const int CursorStep = 101;
    /// <summary>A run gives up after this many fixed steps (20 minutes of play).</summary>
    public const int MaxSteps = 60_000;
    public const double StepsPerMinute = 50.0 * 60.0;

    public sealed class Options
    {
        public int Stage = 1;
        public int Difficulty = KindRules.Normal;
        public int Seeds = DefaultSeeds;
        /// <summary>The first seed; the runs take it and the ones after it.</summary>
        public int FirstSeed = 1;
        public int MaxSteps = BotMeasure.MaxSteps;
    }

    /// <summary>A kind's attack starts, and those of them that struck a local player.</summary>
    public sealed class Tally
    {
        public int Starts, Landed;
    }

    public sealed class SeedRun
    {
        public int Seed;
        /// <summary>Fixed steps from player 1's arrival to the stage-clear screen, or to the cap.</summary>
        public int Steps;
        public bool Cleared;
        public int GameOvers;
        public float Damage;
        public int Hits;
        public readonly SortedDictionary<string, Tally> Kinds = new(StringComparer.Ordinal);

        public double Minutes => Steps / StepsPerMinute;
        public double DamagePerMinute => Minutes > 0 ? Damage / Minutes : 0;
        public double HitsPerMinute => Minutes > 0 ? Hits / Minutes : 0;
    }

    /// <summary>Where seed <paramref name="seed"/> starts the global cursor.</summary>
    public static int CursorOf(int seed) => (int)((((long)seed * CursorStep) % 1000 + 1000) % 1000);

    /// <summary>
    /// Plays every seed, each on a world put back as a start finds it with a new record, in this process (whose
    /// data folder is a temporary one). <paramref name="afterBoot"/> runs once the content is registered (false:
    /// stop). Null, with why, when the stage does not exist or the run was stopped.
    /// </summary>
    public static List<SeedRun>? Run(Options o, Func<bool> afterBoot, out string why)
    {
        why = "";
        var runs = new List<SeedRun>();
        // The sprite cache is kept where the caller put it; the reset forgets it.
        string cache = Path.GetDirectoryName(SpriteDiskCache.Folder) ?? SpriteDiskCache.DefaultRoot();
        for (int i = 0; i < o.Seeds; i++)
        {
            FreshWorld.Reset();
            SpriteDiskCache.UseRoot(cache);
            Prefs.DeleteAll();
            var host = new HeadlessHost();
            Boot.CreateStartScene(host.Scene);
            if (ExitRequest.Code != null) { why = "the game did not start"; return null; }
            if (!afterBoot()) return null;
            if (!Templates.Has(uiFade.StageTemplateName(o.Stage))) { why = "there is no stage " + o.Stage.ToString(CultureInfo.InvariantCulture); return null; }
            runs.Add(Play(host, o, o.FirstSeed + i));
            host.Scene.SendApplicationQuit();
        }
        return runs;
    }

    /// <summary>
    /// Plays one seed on a world just booted (the start scene built, the record not yet read): the record holds
    /// the difficulty asked for as the player's pick, the bot enters the stage as a player does and plays it to
    /// the stage-clear screen or the cap.
    /// </summary>
    public static SeedRun Play(HeadlessHost host, Options o, int seed)
    {
        var run = new SeedRun { Seed = seed };
        Prefs.SetInt(Global.DifficultyKey, o.Difficulty);
        host.Run(1); // the record is read
        Common.setRndID(CursorOf(seed));
        var bot = InputBot.Start(host.Scene, o.Stage);
        bot.standalone = false;
        if (!InputBot.EnterAsPlayer(o.Stage)) return run;
        var watch = new Watch(run);
        for (int i = 0; i < o.MaxSteps * 2 && run.Steps < o.MaxSteps && !run.Cleared && ExitRequest.Code == null; i++)
        {
            bool stepped = GameTime.TimeScale > 0;
            host.Run(1);
            if (Player.plrLocal[0] == null && run.Steps == 0) continue;
            if (stepped) run.Steps++;
            watch.Step();
            run.Cleared = uiStageClear.isOpen;
        }
        run.GameOvers = bot.continues;
        return run;
    }

    /// <summary>Looks at the fight after each step: the local players' hit points and every enemy's moves.</summary>
    sealed class Watch(SeedRun run)
    {
        readonly Player?[] players = new Player?[4];
        readonly float[] hp = new float[4];
        readonly Dictionary<GameObj, Move> moves = new();
        readonly List<GameObj> gone = new();

        sealed class Move
        {
            public int State, StateFrame;
            public bool Started, Landed;
            public Tally? Tally;
        }

        public void Step()
        {
            var list = GameObj.enemyList;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e == null || e.IsDestroyed) continue;
                if (!moves.TryGetValue(e, out var m)) moves[e] = m = new Move { State = -1 };
                // A new move: a striking state entered, or entered again (its clock went back).
                if (InputBot.Striking(e) && (e.state != m.State || e.stateFrame < m.StateFrame))
                {
                    m.Tally = TallyOf(e);
                    m.Tally.Starts++;
                    m.Started = true;
                    m.Landed = false;
                }
                m.State = e.state;
                m.StateFrame = e.stateFrame;
            }
            gone.Clear();
            foreach (var e in moves.Keys)
                if (e.IsDestroyed) gone.Add(e);
            foreach (var e in gone) moves.Remove(e);

            int now = Common.frameCount;
            for (int s = 0; s < players.Length; s++)
            {
                var p = Player.plrLocal[s];
                if (p == null || p.IsDestroyed)
                {
                    players[s] = null;
                    continue;
                }
                if (!ReferenceEquals(p, players[s]))
                {
                    players[s] = p;
                    hp[s] = p.hp;
                    continue;
                }
                float lost = hp[s] - p.hp;
                hp[s] = p.hp;
                if (lost <= 0) continue;
                run.Damage += lost;
                run.Hits++;
                // Struck in this step: the move of the fighter it came from (or that made it) lands, once.
                var by = p.hurtFrame == now + 1 ? p.objAttacker : p.objGrabber;
                for (int depth = 0; depth < 4 && by != null; depth++, by = by.objSpawnParent)
                    if (moves.TryGetValue(by, out var m) && m.Started)
                    {
                        if (!m.Landed && m.Tally != null) m.Tally.Landed++;
                        m.Landed = true;
                        break;
                    }
            }
        }

        Tally TallyOf(GameObj e)
        {
            string kind = e.Object.Tag.Length > 0 ? e.Object.Tag : e.Object.Name;
            if (!run.Kinds.TryGetValue(kind, out var t)) run.Kinds[kind] = t = new Tally();
            return t;
        }
    }

    static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        int n = s.Count;
        return n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2;
    }

    public static double MedianDamagePerMinute(IReadOnlyList<SeedRun> runs) => Median(runs.Select(r => r.DamagePerMinute).ToList());

    public static string DifficultyName(int d) => d switch { KindRules.Hard => "Hard", KindRules.Gamer => "Gamer", _ => "Normal" };

    public static void Print(Options o, IReadOnlyList<SeedRun> runs, TextWriter to)
    {
        var c = CultureInfo.InvariantCulture;
        string F(double v, string f = "F1") => v.ToString(f, c);
        to.WriteLine($"stage {o.Stage.ToString(c)} on {DifficultyName(o.Difficulty)}, input bot, {runs.Count.ToString(c)} seeds from {o.FirstSeed.ToString(c)} " +
            $"(seed k starts the shared random table's global cursor at {CursorStep.ToString(c)} x k mod 1000)");
        foreach (var r in runs)
            to.WriteLine($"seed {r.Seed.ToString(c)}: damage taken {F(r.DamagePerMinute)} a minute, hits taken {F(r.HitsPerMinute)} a minute, " +
                $"game overs {r.GameOvers.ToString(c)}, " + (r.Cleared ? "cleared in " + uiStageClear.TimeText((float)(r.Steps / 50.0)) : "not cleared in " + uiStageClear.TimeText((float)(r.Steps / 50.0))));
        var cleared = runs.Where(r => r.Cleared).Select(r => r.Steps / 50.0).ToList();
        to.WriteLine($"median: damage taken {F(MedianDamagePerMinute(runs))} a minute, hits taken {F(Median(runs.Select(r => r.HitsPerMinute).ToList()))} a minute, " +
            $"time to clear {(cleared.Count > 0 ? uiStageClear.TimeText((float)Median(cleared)) : "none")} ({cleared.Count.ToString(c)} of {runs.Count.ToString(c)} cleared)");
        to.WriteLine($"game overs: {runs.Sum(r => r.GameOvers).ToString(c)} over the {runs.Count.ToString(c)} runs");
        to.WriteLine("attack starts that landed, per kind (all seeds):");
        var kinds = new SortedDictionary<string, Tally>(StringComparer.Ordinal);
        foreach (var r in runs)
            foreach (var (k, t) in r.Kinds)
            {
                if (!kinds.TryGetValue(k, out var sum)) kinds[k] = sum = new Tally();
                sum.Starts += t.Starts;
                sum.Landed += t.Landed;
            }
        int starts = 0, landed = 0;
        foreach (var (k, t) in kinds)
        {
            starts += t.Starts;
            landed += t.Landed;
            to.WriteLine($"  {k}: {t.Landed.ToString(c)} of {t.Starts.ToString(c)} ({F(t.Starts > 0 ? 100.0 * t.Landed / t.Starts : 0, "F0")}%)");
        }
        to.WriteLine($"  all: {landed.ToString(c)} of {starts.ToString(c)} ({F(starts > 0 ? 100.0 * landed / starts : 0, "F0")}%)");
    }
}
