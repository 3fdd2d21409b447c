using System.Globalization;

namespace Corvath.Tools;

/// <summary>
/// A whole story run with the input bot, headless: stage 1 on the record's difficulty (Normal for a new record),
/// on through the scenes to stage 10's ending and the ending screen. It prints each stage's play time (in game
/// seconds, from the stage's hand-over to the next one), the continues spent and the ending reached.
/// </summary>
public static class StoryRun
{
    public const int FirstStage = 1;
    /// <summary>The run gives up after this many fixed steps (over two hours of play).</summary>
    public const int MaxSteps = 400_000;
    public const float StepsPerSecond = 50f;

    public readonly record struct StageTime(string Stage, int Steps);

    public sealed class Result
    {
        public readonly List<StageTime> Stages = new();
        public int Continues;
        /// <summary>The ending scene started; empty when none did.</summary>
        public string Ending = "";
        /// <summary>The ending screen reached; empty when none was.</summary>
        public string Screen = "";
        public int Steps;
    }

    public static Result Play(HeadlessHost host)
    {
        var r = new Result();
        var bot = InputBot.Start(host.Scene, FirstStage);
        bot.standalone = false;
        if (!InputBot.EnterAsPlayer(FirstStage)) return r;
        SceneObject? root = null;
        int since = Common.frameCount;
        string screen = UIEnding.TemplatePrefix + "0", screen1 = UIEnding.TemplatePrefix + "1", screen2 = UIEnding.TemplatePrefix + "2";
        for (int i = 0; i < MaxSteps; i++)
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
        }
        if (r.Ending.Length == 0 && root != null) r.Stages.Add(new StageTime(root.Name + " (not finished)", Common.frameCount - since));
        r.Continues = bot.continues;
        return r;
    }

    public static void Print(Result r, TextWriter to)
    {
        foreach (var s in r.Stages) to.WriteLine(s.Stage + ": " + uiStageClear.TimeText(s.Steps / StepsPerSecond));
        to.WriteLine("continues spent: " + r.Continues.ToString(CultureInfo.InvariantCulture));
        to.WriteLine("ending: " + (r.Ending.Length > 0 ? r.Ending : "none") + (r.Screen.Length > 0 ? ", screen " + r.Screen : ""));
        to.WriteLine("run time: " + uiStageClear.TimeText(r.Steps / StepsPerSecond) + " (" + r.Steps.ToString(CultureInfo.InvariantCulture) + " steps)");
    }
}
