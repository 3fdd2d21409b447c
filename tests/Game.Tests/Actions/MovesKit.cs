using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions;

/// <summary>What the move, jump and reaction tests share on top of <see cref="FrameKit"/>.</summary>
public static class MovesKit
{
    /// <summary>Gives a hand-built fighter clips of these names: one still frame each, played once.</summary>
    public static void Clips(Player p, params string[] names)
    {
        var anim = FrameKit.Anim(p);
        foreach (var n in names) anim.AddClip(new AnimationClip(n, new[] { new AnimFrame(null, 1f) }, loop: false));
    }

    /// <summary>A fighter of the named kind that scripts nothing of its own: it stands when left alone.</summary>
    public static Player Plain(HeadlessHost host, Vector3 at, string name = "charJulius", int team = 1)
    {
        var p = FrameKit.Fighter(host, at, name, team);
        p.soundName = "charJulius";
        Clips(p, "hurt", "spin", "land", "wake");
        return p;
    }

    /// <summary>The next step's stamp: a button read in the next fighter step as pressed in that step.</summary>
    public static int NextStep => Common.frameCount + 1;

    /// <summary>A local player character from its real template, standing on the test ground and reading no keyboard.</summary>
    public static Player Character(string template, Vector3 at)
    {
        var p = FighterWorld.SetUp(template, at);
        Assert.True(p.isPlrLocal, template + " did not become a local player");
        p.ctrl!.type = 0;
        return p;
    }

    /// <summary>A fighter from its real template that only stands, gets hurt and falls: no kind script, no dice.</summary>
    public static Player Target(string template, Vector3 at)
    {
        var p = FighterWorld.SetUp(template, at);
        p.isAI = false;
        p.defaultState = GameObj.ST_STAND;
        p.evadePercent = 0;
        p.blockPercent = 0;
        p.setState(GameObj.ST_STAND);
        return p;
    }
}
