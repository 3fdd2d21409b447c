/*
 * Sets up and steps a fighter's attack and skill moves. Register ties each state to a handler,
 * which does its one-off work when p.entering is true and then, in that same step and later ones,
 * moves the fighter, mostly through skillStep or plainMoveStep. What a move is worth is left in
 * fields of the Player: damage, fallDamage and hurtImpact. The variant numbers and the names
 * launchName and reboundName must be set before the state is entered. stClearing stands apart,
 * since it may hand over to another state at once.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The attack and skill moves: the entry picks the clip variant, plays the move's sound and sets its hit
// values; every step releases the clip and moves the fighter. The clip's own events time the hits, chain
// the combo and end the move.
[RegistersActions]
public static class AttackStates
{
    static void Register()
    {
        ActionTable.Register(ST_VOLLEY, 1, stVolley);
        ActionTable.Register(ST_LAUNCH, 1, stLaunch);
        ActionTable.Register(ST_REBOUND, 1, stRebound);
        ActionTable.Register(ST_BACK, 1, stBack);
        ActionTable.Register(ST_CLEARING, 1, stClearing);
        ActionTable.Register(ST_UPPER, 1, stUpper);
        ActionTable.Register(ST_SKILLX, 1, stSkillX);
        ActionTable.Register(ST_JUMPX, 1, stJumpX);
        ActionTable.Register(ST_SKILLY, 1, stSkillY);
        ActionTable.Register(ST_SUPER, 1, stSuper);
        ActionTable.Register(ST_ATTACK, 1, stAttack);
        ActionTable.Register(ST_ATTACKB, 1, stAttack);
    }

    /// <summary>
    /// Copied into hurtImpact on entry; Vector3 is a value type, so stClearing's write to
    /// hurtImpact.X cannot alter these shared values.
    /// </summary>
    static readonly Vector3 upperImpact = new(0.05f, 0.2f, 0f);
    static readonly Vector3 skillImpact = new(0.1f, 0.26f, 0f);
    static readonly Vector3 volleyImpact = new(0.22f, 0.26f, 0f);

    // The moves' clips; a move with variants plays the variant its number picks (0: the clip itself).
    [PlaysClip(Variant = nameof(Player.atkID))] const string AttackClip = "attack";
    [PlaysClip(Users = ClipUsers.Players)] const string AttackBClip = "attackB";
    /// <summary>
    /// LeastVariant agrees with stUpper, which raises any upperID below 1 to 1, so the clip without
    /// a number is not asked for.
    /// </summary>
    [PlaysClip(Variant = nameof(Player.upperID), LeastVariant = 1)] const string UpperClip = "upper";
    [PlaysClip] const string LaunchClip = "launch";
    [PlaysClip(Users = ClipUsers.Players)] const string ReboundClip = "rebound";
    [PlaysClip(When = nameof(Player.hasBack))] const string BackClip = "back";
    [PlaysClip(Users = ClipUsers.Players)] const string VolleyClip = "volley";
    [PlaysClip(Variant = nameof(Player.skillXID))] const string SkillXClip = "skillX";
    [PlaysClip(Variant = nameof(Player.skillYID))] const string SkillYClip = "skillY";
    [PlaysClip(Variant = nameof(Player.superID))] const string SuperClip = "super";
    [PlaysClip(When = nameof(Player.hasJumpX), Variant = nameof(Player.jumpXID))] const string JumpXClip = "jumpX";
    [PlaysClip] const string ClearingClip = "clearing";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountStandClip = "stand";

    /// <summary>The damage of a move that comes from the magic stat.</summary>
    public static float magicDamage(Player p) => p.magicRatio * 12 + 8;

    /// <summary>
    /// Only the local player's damage is set: a magicRatio of 1.5 gives 1.5 * 12 + 8 = 26. AI
    /// fighters and copies keep the damage they came with.
    /// </summary>
    static void setMagicDamage(Player p)
    {
        if (p.isPlrLocal) p.damage = magicDamage(p);
    }

    static void playMoveSound(Player p, string word) => Common.PlaySound(Player.joinName(p.soundName, word));

    static void mountStands(Player p)
    {
        var m = p.mount;
        if (m == null || m.IsDestroyed) return;
        m.getAnimator()?.Play(MountStandClip);
    }

    // ST_ATTACK and ST_ATTACKB.
    internal static void stAttack(Player p)
    {
        if (p.entering)
        {
            p.leaveMount();
            if (p.atkID == 0) playMoveSound(p, "Attack");
            // Three cases: 40 for the AI, 10 for others, then 1 in place of it for the local
            // player, whose sideways steering also drops to a fifth until standLocal restores it.
            p.fallDamage = p.isAI ? 40 : 10;
            p.damage = p.baseDamage * 0.5f;
            if (p.isPlrLocal)
            {
                p.fallDamage = 1;
                p.steer.X = p.walkSpeed * 0.2f;
            }
            p.wakeAnimatorOnSiege();
            // ST_ATTACKB ignores atkID; with ST_ATTACK a negative atkID starts no clip and the
            // running one goes on.
            if (p.state == ST_ATTACKB) p.restartAnim(AttackBClip, 0f);
            else if (p.atkID >= 0) p.restartAnim(Player.numberedName(AttackClip, p.atkID), 0f);
            p.flippable = true;
        }
        // The AI's wind-up: the clip holds its first frame for attackDelay steps.
        if (p.stateFrame > p.attackDelay) p.setAnimSpeed(1f);
        p.doMove();
    }

    internal static void stUpper(Player p)
    {
        if (p.entering)
        {
            if (p.upperID <= 0) p.upperID = 1;
            p.grabAnim = "";
            p.hurtImpact = upperImpact;
            p.wakeAnimatorOnSiege();
            p.restartAnim(Player.numberedName(UpperClip, p.upperID), 0f);
            playMoveSound(p, "Upper");
            setMagicDamage(p);
        }
        skillStep(p);
    }

    internal static void stLaunch(Player p)
    {
        if (p.entering)
        {
            p.wakeAnimatorOnSiege();
            // The name serves both clip and sound and is emptied last, so that a later launch
            // without a name falls back to LaunchClip.
            p.restartAnim(string.IsNullOrEmpty(p.launchName) ? LaunchClip : p.launchName, 0f);
            p.hurtImpact = skillImpact;
            playMoveSound(p, p.launchName);
            p.launchName = "";
        }
        plainMoveStep(p);
    }

    internal static void stRebound(Player p)
    {
        if (p.entering)
        {
            p.wakeAnimatorOnSiege();
            p.restartAnim(string.IsNullOrEmpty(p.reboundName) ? ReboundClip : p.reboundName, 0f);
            p.hurtImpact = skillImpact;
            playMoveSound(p, p.reboundName);
            p.reboundName = "";
        }
        plainMoveStep(p);
    }

    internal static void stBack(Player p)
    {
        if (p.entering)
        {
            p.grabAnim = "";
            p.hurtImpact = upperImpact;
            p.wakeAnimatorOnSiege();
            p.restartAnim(BackClip, 0f);
            playMoveSound(p, "Back");
        }
        plainMoveStep(p);
    }

    internal static void stVolley(Player p)
    {
        if (p.entering)
        {
            p.setVelX(0.09f);
            p.setVelDampX(0.94f);
            // A time-out, so the move does not hang on the clip's events alone.
            p.stateEndFrame = 200;
            p.grabAnim = "";
            p.wakeAnimatorOnSiege();
            p.restartAnim(VolleyClip, 0f);
            p.hurtImpact = volleyImpact;
            p.fallDamage = 150;
            p.damage = p.baseDamage * 1.5f;
            playMoveSound(p, "Volley");
        }
        plainMoveStep(p);
    }

    internal static void stSkillX(Player p)
    {
        if (p.entering)
        {
            p.wakeAnimatorOnSiege();
            p.restartAnim(Player.numberedName(SkillXClip, p.skillXID), 0f);
            p.hurtImpact = skillImpact;
            playMoveSound(p, "SkillX");
            setMagicDamage(p);
        }
        skillStep(p);
    }

    internal static void stSkillY(Player p)
    {
        if (p.entering)
        {
            // Unlike stAttack, which leaves the mount, this move and stSuper keep it and only have
            // it stand.
            mountStands(p);
            p.lockStateFrame = Common.frameCount + 10;
            p.hurtImpact = skillImpact;
            playMoveSound(p, "SkillY");
            p.wakeAnimatorOnSiege();
            p.restartAnim(Player.numberedName(SkillYClip, p.skillYID), 0f);
            setMagicDamage(p);
        }
        skillStep(p);
    }

    internal static void stSuper(Player p)
    {
        if (p.entering)
        {
            int now = Common.frameCount;
            mountStands(p);
            p.lockStateFrame = now + 10;
            playMoveSound(p, "Super");
            p.wakeAnimatorOnSiege();
            p.playAnim(Player.numberedName(SuperClip, p.superID), 0f);
            setMagicDamage(p);
            // Times out after 300 steps, 100 more than the volley; the first 20 are protected
            // through invFrame.
            p.stateEndFrame = 300;
            p.invFrame = now + 20;
        }
        skillStep(p);
    }

    internal static void stJumpX(Player p)
    {
        if (p.entering)
        {
            p.hurtImpact = skillImpact;
            p.wakeAnimatorOnSiege();
            p.restartAnim(Player.numberedName(JumpXClip, p.jumpXID));
            playMoveSound(p, "jumpX");
            setMagicDamage(p);
        }
        skillStep(p);
    }

    // Upper cut, skills, super and the jump skill: a move that grabs nothing once it has begun.
    static void skillStep(Player p)
    {
        // Step 1 still sees the grabAnim the move was entered with, except in stUpper, which
        // empties it on entry.
        if (p.stateFrame == 2) p.grabAnim = "";
        p.setAnimSpeed(1f);
        p.doMove();
    }

    /// <summary>
    /// Leaves grabAnim alone after entry, unlike skillStep. Setting the speed each step also frees
    /// a clip that an earlier state halted, as stClimb does.
    /// </summary>
    static void plainMoveStep(Player p)
    {
        p.setAnimSpeed(1f);
        p.doMove();
    }

    internal static void stClearing(Player p)
    {
        if (!p.entering)
        {
            p.doMove();
            return;
        }
        int now = Common.frameCount;
        p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 5);
        var area = CameraBound.current;
        // Snaps to the ground unless that lies 1 or more below the camera area: with Min.Y at 0,
        // ground at -0.5 is used and ground at -3 is not. Without an area the fighter stays where
        // it is.
        if (area != null && !area.IsDestroyed && p.groundPos.Y > area.bounds.Min.Y - 1) p.Transform.Position = p.groundPos;

        p.targetObj = p.getClosestEnemy();
        if (p.targetObj != null)
        {
            // Turns towards the nearest enemy by the sign of the X scale; an enemy at the same X
            // counts as left. With none, the facing stays.
            float sx = p.targetObj.Transform.Position.X > p.Transform.Position.X ? p.scale : -p.scale;
            p.Transform.LocalScale = new Vector3(sx, 1.1f * p.scale, p.scale);
        }

        p.damage = 2 * p.baseDamage;
        p.fallDamage = 100;
        // Only X is written, so Y and Z keep what the last move left.
        p.hurtImpact.X = 0.2f;
        p.lockStateFrame = now + 50;
        p.invFrame = now + 50;

        // A replacement state takes over before the clearing clip starts; ending the step and
        // returning keeps the clip and the move from running under it.
        if (p.clearingState >= 1)
        {
            p.setState(p.clearingState);
            // Set after the change, which would clear it: the kind's replacement move still times out.
            p.stateEndFrame = 200;
            p.endStep();
            return;
        }
        p.restartAnim(ClearingClip);
        p.doMove();
    }
}
