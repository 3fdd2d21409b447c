using Corvath.Actions;
using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.World;
using Corvath.Actors.Kinds;
using Corvath.Menus;
using Corvath.Play;
using Corvath.Tools;

namespace Corvath.Game.Tests.Tools;

// Stage 10 on Gamer, entered from a record as the story run leaves it at its Hard clear (Voriruda, level 9, her
// points and talents put in as the bot puts them): the emperor walks in once the shadow boss is gone and fights.
public class GamerEmperorRunTests
{
    /// <summary>Voriruda's record after the bot's Hard story: her level, points, first two talents, wand and Hard's best time.</summary>
    static void HardClearRecord()
    {
        StoryRun.GiveIfLacking("Voriruda");
        int c = Global.getCharNo("Voriruda");
        Global.charLv[c] = 9;
        Global.charXP[c] = 498;
        Global.charStat[c, uiInventoryCommon.StatAttack] = 9;
        Global.charStat[c, uiInventoryCommon.StatHealth] = 9;
        Global.charTalent[c, 0] = 1;
        Global.charTalent[c, 1] = 3;
        Global.charEquip[c, 0] = "wand0";
        Global.bestTime[c, TransitionEnd.RunSlot, KindRules.Hard] = 3531;
        UIGame.launchChar = "Voriruda";
    }

    // Between 70 % and 40 % of his hit points he hovers out of reach of any blow from the ground, bombarding the
    // party: the bot strikes him from the top of a double jump while he holds still for a shot.
    [Fact]
    public void On_Gamer_the_bot_strikes_the_flying_emperor_from_the_top_of_a_double_jump()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        HardClearRecord();
        Assert.True(uiTitle.GamerUnlocked());
        Global.diffID = Global.titleDiffID = KindRules.Gamer;
        var bot = InputBot.Start(host.Scene, 10);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(10));
        GameObj? emperor = null;
        bool flew = false, struck = false;
        float last = 0;
        for (int i = 0; i < 90000 && !struck; i++)
        {
            host.Run(1);
            // A stage started again after the last continue has an emperor of its own.
            if (emperor == null || emperor.IsDestroyed)
                emperor = GameObj.enemyList.FirstOrDefault(e => e != null && !e.IsDestroyed && e.Object.Name == Stage10Spawner.BossName);
            if (emperor == null) continue;
            var p = Player.plrLocal[0];
            bool aloft = InputBot.Aloft(emperor);
            flew |= aloft;
            // A jump attack that lands rebounds off him.
            if (aloft && emperor.hp < last && p is { IsDestroyed: false, state: GameObj.ST_JUMPATTACK or GameObj.ST_REBOUND }) struck = true;
            last = emperor.hp;
        }
        Assert.True(flew, $"the emperor never flew; game overs {bot.continues}");
        Assert.True(struck, $"never struck aloft; emperor at {emperor?.hp}/{emperor?.maxHP}, game overs {bot.continues}");
    }
}
