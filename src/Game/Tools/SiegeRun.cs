using System.Globalization;

namespace Corvath.Tools;

/// <summary>
/// The fortress siege with the input bot, headless, entered the way a player comes in (on the record's
/// difficulty, Normal for a new record), with the fortress's own soldiers: it tells each wave as it marches,
/// each champion as it falls, each time player 1 goes down (where, and to whom), each game over and each
/// restart of the stage, and ends at the stage clear, or early at its step limit or when the stage is gone.
/// </summary>
public static class SiegeRun
{
    /// <summary>The run gives up after this many fixed steps (over three hours of play).</summary>
    public const int MaxSteps = 600_000;
    public const float StepsPerSecond = 50f;

    public sealed class Result
    {
        /// <summary>What happened, one line each, in order.</summary>
        public readonly List<string> Events = new();
        /// <summary>Waves that marched (the holder's released waves).</summary>
        public int Waves;
        /// <summary>Most champions down at once in one attempt at the stage.</summary>
        public int ChampionsDown;
        public int GameOvers, Restarts, Downs;
        /// <summary>Enemies brought down, over the whole run: by player 1 (its blows and what it threw or cast) and by the fortress's soldiers.</summary>
        public int KillsByPlayer, KillsBySoldiers, KillsOther;
        public bool Won;
        public int Steps;
        /// <summary>Why the run ended without the stage clear; empty when it was won.</summary>
        public string EndedEarly = "";
    }

    /// <summary>
    /// Plays until the stage clear or <paramref name="maxSteps"/>; each event also goes to <paramref name="live"/> as it
    /// happens, and <paramref name="afterStep"/> (a watcher that changes nothing) sees the game after every step.
    /// </summary>
    public static Result Play(HeadlessHost host, int maxSteps = MaxSteps, TextWriter? live = null, Action? afterStep = null)
    {
        var r = new Result();
        var bot = InputBot.Start(host.Scene, UIGame.SiegeStage);
        bot.standalone = false;
        if (!InputBot.EnterAsPlayer(UIGame.SiegeStage))
        {
            r.EndedEarly = "there is no siege stage";
            return r;
        }
        var watch = new Watch(r, live);
        for (int i = 0; i < maxSteps; i++)
        {
            host.Run(1);
            r.Steps++;
            watch.Step(bot);
            afterStep?.Invoke();
            if (uiStageClear.isOpen)
            {
                r.Won = true;
                watch.Tell("stage clear");
                break;
            }
            if (watch.Gone > 600)
            {
                r.EndedEarly = "the siege stage has been gone for 600 steps";
                break;
            }
        }
        if (!r.Won && r.EndedEarly.Length == 0)
            r.EndedEarly = "the step limit (" + maxSteps.ToString(CultureInfo.InvariantCulture) + ") was reached";
        r.GameOvers = bot.continues;
        return r;
    }

    // Reads the game's state after each step; changes nothing.
    sealed class Watch
    {
        readonly Result r;
        readonly TextWriter? live;
        readonly Dictionary<string, string> champions = new(StringComparer.Ordinal);
        readonly HashSet<string> down = new(StringComparer.Ordinal);
        readonly HashSet<GameObj> seen = new();
        readonly List<GameObj> standing = new();
        SceneObject? root;
        int released = -1, gameOvers, deadMarks;
        bool playerDown;
        public int Gone;

        public Watch(Result r, TextWriter? live)
        {
            this.r = r;
            this.live = live;
        }

        public void Tell(string what)
        {
            string line = "step " + Common.frameCount.ToString(CultureInfo.InvariantCulture) + ": " + what;
            r.Events.Add(line);
            live?.WriteLine(line);
        }

        public void Step(InputBot bot)
        {
            var now = Global.rootRoom is { IsDestroyed: false } live && live.Name == "stage" + UIGame.SiegeStage.ToString(CultureInfo.InvariantCulture) ? live : null;
            Gone = now == null ? Gone + 1 : 0;
            if (now == null) return;
            if (!ReferenceEquals(now, root))
            {
                string who = "player 1 (" + Global.myCharID[0] + ") at level " + Level().ToString(CultureInfo.InvariantCulture);
                if (root != null)
                {
                    r.Restarts++;
                    Tell("the siege starts again (restart " + r.Restarts.ToString(CultureInfo.InvariantCulture) + "), " + who);
                }
                else Tell("the siege begins on " + (Global.diffID switch { 0 => "Normal", 1 => "Hard", _ => "Gamer" }) + ", " + who);
                root = now;
                released = -1;
                deadMarks = 0;
                champions.Clear();
                down.Clear();
                seen.Clear();
                standing.Clear();
            }
            kills();
            waves();
            marks();
            player();
            if (bot.continues > gameOvers)
            {
                gameOvers = bot.continues;
                Tell("game over " + gameOvers.ToString(CultureInfo.InvariantCulture) + ": " + (Global.myContinue > 0 ? "a continue (" + Global.myContinue.ToString(CultureInfo.InvariantCulture) + " left)" : "no continue left, the stage restarts"));
            }
        }

        void waves()
        {
            if (!GameObj.objectMap.TryGetValue(World.FortWaves.Id, out var w) || w.IsDestroyed) return;
            if (w.spawnID <= released) return;
            released = w.spawnID;
            // The holder goes on counting past its last wave, releasing nothing.
            if (w.Object.Find(World.FortWaves.WavePrefix + released.ToString(CultureInfo.InvariantCulture)) == null) return;
            r.Waves = Math.Max(r.Waves, released + 1);
            Tell("wave " + released.ToString(CultureInfo.InvariantCulture) + " marches: " + GameObj.enemyList.Count.ToString(CultureInfo.InvariantCulture)
                + " enemies in the army, " + Soldiers().ToString(CultureInfo.InvariantCulture) + " soldiers of the fortress");
        }

        // Player 1's character's level in the record.
        static int Level()
        {
            int c = Global.getCharNo(Global.myCharID[0]);
            return c >= 0 && c < Global.charLv.Length ? Global.charLv[c] : 0;
        }

        // The fortress's own fighters, the players left out.
        static int Soldiers()
        {
            int n = 0;
            var allies = GameObj.allyList;
            for (int i = 0; i < allies.Count; i++)
                if (allies[i] is { IsDestroyed: false, isAI: true } a && a.hp > 0) n++;
            return n;
        }

        // Each enemy once, as its hit points run out, to whoever dealt the last blow. A fallen enemy leaves the
        // enemy list in the step it falls, so the watch keeps its own list of those it saw standing.
        void kills()
        {
            for (int i = standing.Count - 1; i >= 0; i--)
            {
                var e = standing[i];
                if (!e.IsDestroyed && e.hp > 0) continue;
                standing.RemoveAt(i);
                var by = e.IsDestroyed ? null : e.objAttacker;
                if (by != null && !by.IsDestroyed && (by.isPlrLocal || by.objSpawnParent is { isPlrLocal: true })) r.KillsByPlayer++;
                else if (by != null && !by.IsDestroyed && by.teamID == 1) r.KillsBySoldiers++;
                else r.KillsOther++;
            }
            var list = GameObj.enemyList;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e != null && !e.IsDestroyed && e.hp > 0 && e.Object.ActiveInHierarchy && seen.Add(e)) standing.Add(e);
            }
        }

        void marks()
        {
            var kids = World.FortBosses.portraits?.Children;
            if (kids == null) return;
            int marksNow = 0;
            for (int k = 0; k < kids.Count; k++)
            {
                var c = kids[k];
                var dead = c.Find(World.FortBosses.DeadName);
                if (dead == null) continue;
                if (GameObj.objectMap.TryGetValue(c.Name, out var a) && !a.IsDestroyed && a.hp > 0) champions[c.Name] = a.Name;
                if (!dead.ActiveSelf) continue;
                marksNow++;
                if (down.Add(c.Name))
                    Tell("champion down: " + champions.GetValueOrDefault(c.Name, c.Name) + " (" + down.Count.ToString(CultureInfo.InvariantCulture) + " of " + World.FortBosses.BossesToWin.ToString(CultureInfo.InvariantCulture) + ")");
            }
            deadMarks = marksNow;
            r.ChampionsDown = Math.Max(r.ChampionsDown, deadMarks);
        }

        void player()
        {
            var p = Player.plrLocal[0];
            if (p == null || p.IsDestroyed) return;
            bool isDown = p.hp <= 0;
            if (isDown && !playerDown)
            {
                r.Downs++;
                var at = p.Transform.Position;
                var by = p.objAttacker;
                string who = by == null || by.IsDestroyed ? "an unseen blow" : by.Name + " (state " + by.state.ToString(CultureInfo.InvariantCulture) + ")";
                Tell("player 1 down at x " + at.X.ToString("0.0", CultureInfo.InvariantCulture) + ", z " + at.Z.ToString("0.0", CultureInfo.InvariantCulture)
                    + " by " + who + "; " + GameObj.enemyList.Count.ToString(CultureInfo.InvariantCulture) + " enemies, "
                    + Soldiers().ToString(CultureInfo.InvariantCulture) + " soldiers of the fortress");
            }
            playerDown = isDown;
        }
    }

    public static void Print(Result r, TextWriter to)
    {
        to.WriteLine("waves marched: " + r.Waves.ToString(CultureInfo.InvariantCulture));
        to.WriteLine("champions down: " + r.ChampionsDown.ToString(CultureInfo.InvariantCulture) + " of " + World.FortBosses.BossesToWin.ToString(CultureInfo.InvariantCulture));
        to.WriteLine("enemies brought down: " + r.KillsByPlayer.ToString(CultureInfo.InvariantCulture) + " by player 1, " + r.KillsBySoldiers.ToString(CultureInfo.InvariantCulture)
            + " by the fortress's soldiers, " + r.KillsOther.ToString(CultureInfo.InvariantCulture) + " otherwise");
        to.WriteLine("player 1 down: " + r.Downs.ToString(CultureInfo.InvariantCulture) + ", game overs: " + r.GameOvers.ToString(CultureInfo.InvariantCulture)
            + ", restarts of the stage: " + r.Restarts.ToString(CultureInfo.InvariantCulture));
        to.WriteLine("result: " + (r.Won ? "stage clear" + (r.Restarts > 0 ? " on the siege's attempt " + (r.Restarts + 1).ToString(CultureInfo.InvariantCulture) : " on the first attempt") : "not won; the run ended early: " + r.EndedEarly));
        to.WriteLine("run time: " + uiStageClear.TimeText(r.Steps / StepsPerSecond) + " (" + r.Steps.ToString(CultureInfo.InvariantCulture) + " steps)");
    }
}
