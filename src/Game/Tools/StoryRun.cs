using System.Globalization;
using Corvath.Actors.Kinds;

namespace Corvath.Tools;

/// <summary>
/// A whole story run with the input bot, headless, on the record of the data folder it is given (the command
/// gives it a new one): stage 1 on the chosen difficulty with the chosen character, on through the scenes to
/// stage 10's ending and the ending screen. It prints each stage's play time (in game seconds, from the stage's
/// hand-over to the next one), the continues spent and the ending reached, or why the run stopped short.
/// </summary>
public static class StoryRun
{
    public const int FirstStage = 1;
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

    public sealed class Result
    {
        public readonly List<StageTime> Stages = new();
        public string Character = "";
        public int Difficulty;
        /// <summary>The record did not own the character: the run's record was given it before the start.</summary>
        public bool CharacterGiven;
        public int Continues;
        /// <summary>The ending scene started; empty when none did.</summary>
        public string Ending = "";
        /// <summary>The ending screen reached; empty when none was.</summary>
        public string Screen = "";
        /// <summary>Why the run ended before the ending screen; empty when it reached it.</summary>
        public string Stopped = "";
        public int Steps;
    }

    /// <summary>False with the reason when the record cannot start a run on the difficulty (Gamer opens with a Hard clear of the story).</summary>
    public static bool CanPlay(int difficulty, out string why)
    {
        why = "";
        if (difficulty < KindRules.Gamer || uiTitle.GamerUnlocked()) return true;
        why = "gamer opens once a character has finished the story on hard, and a story run plays on a new record";
        return false;
    }

    public static Result Play(HeadlessHost host, Options? options = null)
    {
        options ??= new Options();
        var r = new Result { Difficulty = options.Difficulty };
        // The record is loaded in the first step; the run's choices are made on it, as on the title and character select.
        host.Run(1);
        r.Steps++;
        if (!CanPlay(options.Difficulty, out var why))
        {
            r.Stopped = why;
            return r;
        }
        Global.diffID = Global.titleDiffID = options.Difficulty;
        if (options.Character.Length > 0)
        {
            if (!Global.ownsCharacter(options.Character))
            {
                Give(options.Character);
                r.CharacterGiven = true;
            }
            UIGame.launchChar = options.Character;
        }
        var bot = InputBot.Start(host.Scene, FirstStage);
        bot.standalone = false;
        if (!InputBot.EnterAsPlayer(FirstStage))
        {
            r.Stopped = "there is no stage " + FirstStage.ToString(CultureInfo.InvariantCulture);
            return r;
        }
        r.Character = Global.myCharID[0];
        SceneObject? root = null;
        int since = Common.frameCount;
        string screen = UIEnding.TemplatePrefix + "0", screen1 = UIEnding.TemplatePrefix + "1", screen2 = UIEnding.TemplatePrefix + "2";
        string held = "";
        int heldSteps = 0;
        while (r.Steps < options.MaxSteps)
        {
            host.Run(1);
            r.Steps++;
            var now = Global.rootRoom is { IsDestroyed: false } live ? live : null;
            if (now != null && !ReferenceEquals(now, root))
            {
                if (root != null) r.Stages.Add(new StageTime(root.Name, Common.frameCount - since));
                root = now;
                since = Common.frameCount;
            }
            if (r.Ending.Length == 0 && Transition.instance is TransitionEnd end && !end.IsDestroyed)
            {
                r.Ending = end.Object.Name;
                if (root != null) r.Stages.Add(new StageTime(root.Name, Common.frameCount - since));
                root = null;
            }
            var shown = host.Scene.FindObject(screen) ?? host.Scene.FindObject(screen1) ?? host.Scene.FindObject(screen2);
            if (shown != null)
            {
                r.Screen = shown.Name;
                break;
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
        if (r.Screen.Length == 0 && r.Stopped.Length == 0)
            r.Stopped = "the step ceiling of " + Count(options.MaxSteps) + " steps" + (root != null ? ", in " + root.Name : "");
        if (r.Ending.Length == 0 && root != null) r.Stages.Add(new StageTime(root.Name + " (not finished)", Common.frameCount - since));
        r.Continues = bot.continues;
        return r;
    }

    // The run's new record owns the character (and the skin), as though it had been bought.
    static void Give(string name)
    {
        string character = Global.getCharName(Global.getCharNo(name));
        if (!Global.charList.Contains(character)) Global.charList.Add(character);
        if (name != character && !Global.skinList.Contains(name)) Global.skinList.Add(name);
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

    static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public static void Print(Result r, TextWriter to)
    {
        if (r.Character.Length > 0)
            to.WriteLine("character: " + r.Character + (r.CharacterGiven ? " (a new record does not own this character: the run's record was given it)" : ""));
        to.WriteLine("difficulty: " + DifficultyNames[Math.Clamp(r.Difficulty, 0, DifficultyNames.Length - 1)]);
        foreach (var s in r.Stages) to.WriteLine(s.Stage + ": " + uiStageClear.TimeText(s.Steps / StepsPerSecond));
        to.WriteLine("continues spent: " + r.Continues.ToString(CultureInfo.InvariantCulture));
        to.WriteLine("ending: " + (r.Ending.Length > 0 ? r.Ending : "none") + (r.Screen.Length > 0 ? ", screen " + r.Screen : ""));
        if (r.Stopped.Length > 0) to.WriteLine("stopped early: " + r.Stopped);
        to.WriteLine("run time: " + uiStageClear.TimeText(r.Steps / StepsPerSecond) + " (" + r.Steps.ToString(CultureInfo.InvariantCulture) + " steps)");
    }
}
