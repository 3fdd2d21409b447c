using Corvath.Play;
using Corvath.Actors;

namespace Corvath.Game.Tests.Actors;

/// <summary>A stage with the content registered, an optional HUD with its boss bar, and local players in slots.</summary>
public static class DeathKit
{
    public static HeadlessHost Boot(int stage = 1)
    {
        var host = HitKit.Boot(stage);
        Common.frameCount = HitKit.Now;
        return host;
    }

    /// <summary>The in-stage HUD with the boss bar's name and fill elements.</summary>
    public static UIGame Hud(HeadlessHost host, float dropTime = 1000)
    {
        var o = host.Scene.CreateObject("uiGame");
        var hud = o.AddComponent<UIGame>();
        var bar = o.CreateChild("iPhoneXScaling").CreateChild("bossbar");
        bar.CreateChild("txtname").AddComponent<UIText>();
        bar.CreateChild("bar").AddComponent<UIImage>();
        UIGame.instance = hud;
        hud.dropTime = dropTime;
        return hud;
    }

    public static UIText BarName(UIGame hud) => hud.Object.Find(UIGame.BossBarName)!.GetComponent<UIText>()!;
    public static UIImage BarFill(UIGame hud) => hud.Object.Find(UIGame.BossBarFill)!.GetComponent<UIImage>()!;

    /// <summary>A player character of this device in a slot, with a character number and that slot's controls in use.</summary>
    public static Player Local(HeadlessHost host, int slot = 0, int charNo = 1, Vector3 at = default)
    {
        var p = ActorKit.Make<Player>(host, "charJulius" + slot, at);
        p.objectID = "p_" + slot;
        p.teamID = p.attackTeamID = 1;
        p.hp = p.maxHP = 100;
        p.isPlrLocal = true;
        p.charNo = charNo;
        p.scale = 1;
        p.groundPos = at;
        p.addObject();
        Player.plrLocal[slot] = p;
        Global.myControl[slot] = 1;
        Global.myCharID[slot] = "char" + Global.getCharName(charNo);
        return p;
    }

    /// <summary>An enemy that dies into <see cref="GameObj.ST_DIE"/>, registered and on the enemy list.</summary>
    public static GameObj Enemy(HeadlessHost host, string id, Vector3 at, float hp = 100)
    {
        var e = HitKit.Victim(host, id, hp);
        e.Transform.Position = at;
        GameObj.enemyList.Add(e);
        return e;
    }

    public static int Coins => Global.myCoin;
}
