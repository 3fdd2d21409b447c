using System.Globalization;
using Corvath.Actors.Kinds;

namespace Corvath.Tools;

/// <summary>
/// A whole story run with the input bot, headless, on the record of the data folder it is given (the command
/// gives it a new one): stage 1 on the chosen difficulty with the chosen character, on through the scenes to
/// stage 10's ending and the ending screen. Gamer opens with a Hard clear and its fight is the emperor's on stage
/// 10: on Gamer the run plays the story on Hard first when the record has no Hard clear, then, from the title,
/// stage 10 on Gamer to its ending. It prints each stage's play time (in game seconds, from the stage's hand-over
/// to the next one), the continues spent and the ending reached on each difficulty, or why the run stopped short.
/// </summary>
public static class StoryRun
{
    public const int FirstStage = 1;
    /// <summary>Gamer is played on the last stage, where the emperor fights on it.</summary>
    public const int GamerStage = 10;
    /// <summary>The run gives up after this many fixed steps (over two hours of play).</summary>
    public const int MaxSteps = 400_000;
    /// <summary>A run held this long on one screen outside play (the game frozen, or a menu it never leaves) is stuck.</summary>
    public const int StuckSteps = 6000;
    public const float StepsPerSecond = 50f;
    public static readonly string[] DifficultyNames = { "normal", "hard", "gamer" };

    public sealed class Options
    {
        /// <summary>Player 1's character; empty: the one the record holds.</summary>
        public string Character = "";
        public int Difficulty = KindRules.Normal;
        public int MaxSteps = StoryRun.MaxSteps;
    }

    public readonly record struct StageTime(string Stage, int Steps);

    /// <summary>A part of the run on one difficulty: from its first stage to its ending screen.</summary>
    public sealed class Leg
    {
        public int Difficulty;
        public int FirstStage;
        public int Continues;
        /// <summary>The ending scene started; empty when none did.</summary>
        public string Ending = "";
        /// <summary>The ending screen reached; empty when none was.</summary>
        public string Screen = "";
    }

    public sealed class Result
    {
        public readonly List<StageTime> Stages = new();
        public readonly List<Leg> Legs = new();
        public string Character = "";
        public int Difficulty;
        /// <summary>The record did not own the character: the run's record was given it before the start.</summary>
        public bool CharacterGiven;
        /// <summary>Continues spent over the whole run.</summary>
        public int Continues;
        /// <summary>The last leg's ending scene; empty when none started.</summary>
        public string Ending = "";
        /// <summary>The last leg's ending screen; empty when none was reached.</summary>
        public string Screen = "";
        /// <summary>Why the run ended before the ending screen; empty when it reached it.</summary>
        public string Stopped = "";
        public int Steps;
    }

    public static Result Play(HeadlessHost host, Options? options = null)
    {
        options ??= new Options();
        var r = new Result { Difficulty = options.Difficulty };
        // The record is loaded in the first step; the run's choices are made on it, as on the title and character select.
        host.Run(1);
        r.Steps++;
        PlanLegs(r, options.Difficulty);
        var leg = r.Legs[0];
        Global.diffID = Global.titleDiffID = leg.Difficulty;
        if (options.Character.Length > 0)
        {
            r.CharacterGiven = GiveIfLacking(options.Character);
            UIGame.launchChar = options.Character;
        }
        var bot = InputBot.Start(host.Scene, leg.FirstStage);
        bot.standalone = false;
        if (!InputBot.EnterAsPlayer(leg.FirstStage))
        {
            r.Stopped = "there is no stage " + leg.FirstStage.ToString(CultureInfo.InvariantCulture);
            return r;
        }
        r.Character = Global.myCharID[0];
        SceneObject? root = null;
        int since = Common.frameCount, legAt = 0, continuesAt = 0;
        string held = "";
        int heldSteps = 0;
        while (r.Steps < options.MaxSteps)
        {
            host.Run(1);
            r.Steps++;
            var now = Global.rootRoom is { IsDestroyed: false } live ? live : null;
            if (now != null && !ReferenceEquals(now, root))
            {
                if (root != null) r.Stages.Add(new StageTime(StageName(root, leg, r), Common.frameCount - since));
                root = now;
                since = Common.frameCount;
            }
            if (leg.Ending.Length == 0 && Transition.instance is TransitionEnd end && !end.IsDestroyed)
            {
                leg.Ending = end.Object.Name;
                if (root != null) r.Stages.Add(new StageTime(StageName(root, leg, r), Common.frameCount - since));
                root = null;
            }
            var shown = EndingScreen(host.Scene);
            // The last leg's screen is still up a moment as the next leg begins.
            if (shown != null && leg.Screen.Length == 0 && (legAt == 0 || shown.Name != r.Legs[legAt - 1].Screen))
            {
                leg.Screen = shown.Name;
                leg.Continues = bot.continues - continuesAt;
                if (shown.Name != UIEnding.TemplatePrefix + leg.Difficulty || legAt + 1 >= r.Legs.Count) break;
                // On to the next leg: the bot skips its ending to the title, picks the difficulty there and comes in.
                leg = r.Legs[++legAt];
                continuesAt = bot.continues;
                bot.stage = leg.FirstStage;
                bot.titlePick = leg.Difficulty;
            }
            string at = Holding();
            heldSteps = at.Length > 0 && at == held ? heldSteps + 1 : 0;
            held = at;
            if (heldSteps >= StuckSteps)
            {
                r.Stopped = Count(StuckSteps) + " steps on " + at + ", which the run could not leave";
                break;
            }
        }
        if (leg.Screen.Length == 0)
        {
            leg.Continues = bot.continues - continuesAt;
            if (r.Stopped.Length == 0) r.Stopped = "the step ceiling of " + Count(options.MaxSteps) + " steps" + (root != null ? ", in " + root.Name : "");
        }
        if (leg.Ending.Length == 0 && root != null) r.Stages.Add(new StageTime(StageName(root, leg, r) + " (not finished)", Common.frameCount - since));
        r.Continues = bot.continues;
        r.Ending = leg.Ending;
        r.Screen = leg.Screen;
        return r;
    }

    /// <summary>
    /// The legs of a run: the story on Normal or Hard from stage 1; on Gamer stage 10 after a Hard clear, so a
    /// record that has none plays the story on Hard first, which opens Gamer.
    /// </summary>
    static void PlanLegs(Result r, int difficulty)
    {
        if (difficulty < KindRules.Gamer)
        {
            r.Legs.Add(new Leg { Difficulty = difficulty, FirstStage = FirstStage });
            return;
        }
        if (!uiTitle.GamerUnlocked()) r.Legs.Add(new Leg { Difficulty = KindRules.Hard, FirstStage = FirstStage });
        r.Legs.Add(new Leg { Difficulty = KindRules.Gamer, FirstStage = GamerStage });
    }

    // A stage of a later leg says its difficulty.
    static string StageName(SceneObject root, Leg leg, Result r) =>
        ReferenceEquals(leg, r.Legs[0]) ? root.Name : root.Name + " on " + Name(leg.Difficulty);

    static SceneObject? EndingScreen(Scene scene)
    {
        for (int d = 0; d < DifficultyNames.Length; d++)
        {
            var o = scene.FindObject(UIEnding.TemplatePrefix + d.ToString(CultureInfo.InvariantCulture));
            if (o != null) return o;
        }
        return null;
    }

    /// <summary>
    /// A tool's new record is given a character (or skin) it does not own, as though it had been bought, so that
    /// the bot plays it; true when it was given.
    /// </summary>
    public static bool GiveIfLacking(string name)
    {
        if (Global.ownsCharacter(name)) return false;
        string character = Global.getCharName(Global.getCharNo(name));
        if (!Global.charList.Contains(character)) Global.charList.Add(character);
        if (name != character && !Global.skinList.Contains(name)) Global.skinList.Add(name);
        return true;
    }

    /// <summary>The screen the run is held on outside play: the game frozen, or a menu up with no stage; empty in play.</summary>
    static string Holding()
    {
        if (uiGameOver.isOpen) return uiGameOver.TemplateName;
        var ui = Global.objUI is { IsDestroyed: false } u ? u : null;
        bool playing = UIGame.hasHUD() && Global.rootRoom is { IsDestroyed: false };
        if (playing && GameTime.TimeScale > 0) return "";
        if (playing) return "the stage, frozen";
        return ui != null ? ui.Tag.Length > 0 ? ui.Tag : ui.Name : "";
    }

    static string Name(int difficulty) => DifficultyNames[Math.Clamp(difficulty, 0, DifficultyNames.Length - 1)];

    static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public static void Print(Result r, TextWriter to)
    {
        if (r.Character.Length > 0)
            to.WriteLine("character: " + r.Character + (r.CharacterGiven ? " (a new record does not own this character: the run's record was given it)" : ""));
        to.WriteLine("difficulty: " + Name(r.Difficulty) + (r.Legs.Count > 1 ? " (opened by the story on " + Name(r.Legs[0].Difficulty) + " first)" : ""));
        foreach (var s in r.Stages) to.WriteLine(s.Stage + ": " + uiStageClear.TimeText(s.Steps / StepsPerSecond));
        foreach (var leg in r.Legs)
        {
            string on = r.Legs.Count > 1 ? " on " + Name(leg.Difficulty) : "";
            to.WriteLine("continues spent" + on + ": " + leg.Continues.ToString(CultureInfo.InvariantCulture));
            to.WriteLine("ending" + on + ": " + (leg.Ending.Length > 0 ? leg.Ending : "none") + (leg.Screen.Length > 0 ? ", screen " + leg.Screen : ""));
        }
        if (r.Stopped.Length > 0) to.WriteLine("stopped early: " + r.Stopped);
        to.WriteLine("run time: " + uiStageClear.TimeText(r.Steps / StepsPerSecond) + " (" + r.Steps.ToString(CultureInfo.InvariantCulture) + " steps)");
    }
}
