namespace Corvath.Actors;


// The attack and skill moves: the entry picks the clip variant, plays the move's sound and sets its hit
// values; every step releases the clip and moves the fighter. The clip's own events time the hits, chain
// the combo and end the move.
public partial class Player
{
    static readonly Vector3 upperImpact = new(0.05f, 0.2f, 0f);
    static readonly Vector3 skillImpact = new(0.1f, 0.26f, 0f);
    static readonly Vector3 volleyImpact = new(0.22f, 0.26f, 0f);

    /// <summary>The damage of a move that comes from the magic stat.</summary>
    public float magicDamage => magicRatio * 12 + 8;

    void setMagicDamage()
    {
        if (isPlrLocal) damage = magicDamage;
    }

    void playMoveSound(string word) => Common.PlaySound(joinName(soundName, word));

    void mountStands()
    {
        var m = mount;
        if (m == null || m.IsDestroyed) return;
        m.getAnimator()?.Play("stand");
    }

    // ST_ATTACK and ST_ATTACKB.
    internal void stAttack()
    {
        if (entering)
        {
            leaveMount();
            if (atkID == 0) playMoveSound("Attack");
            fallDamage = isAI ? 40 : 10;
            damage = baseDamage * 0.5f;
            if (isPlrLocal)
            {
                fallDamage = 1;
                steer.X = walkSpeed * 0.2f;
            }
            wakeAnimatorOnSiege();
            if (state == ST_ATTACKB) restartAnim("attackB", 0f);
            else if (atkID >= 0) restartAnim(numberedName("attack", atkID), 0f);
            flippable = true;
        }
        // The AI's wind-up: the clip holds its first frame for attackDelay steps.
        if (stateFrame > attackDelay) setAnimSpeed(1f);
        doMove();
    }

    internal void stUpper()
    {
        if (entering)
        {
            if (upperID <= 0) upperID = 1;
            grabAnim = "";
            hurtImpact = upperImpact;
            wakeAnimatorOnSiege();
            restartAnim(numberedName("upper", upperID), 0f);
            playMoveSound("Upper");
            setMagicDamage();
        }
        skillStep();
    }

    internal void stLaunch()
    {
        if (entering)
        {
            wakeAnimatorOnSiege();
            restartAnim(string.IsNullOrEmpty(launchName) ? "launch" : launchName, 0f);
            hurtImpact = skillImpact;
            playMoveSound(launchName);
            launchName = "";
        }
        plainMoveStep();
    }

    internal void stRebound()
    {
        if (entering)
        {
            wakeAnimatorOnSiege();
            restartAnim(string.IsNullOrEmpty(reboundName) ? "rebound" : reboundName, 0f);
            hurtImpact = skillImpact;
            playMoveSound(reboundName);
            reboundName = "";
        }
        plainMoveStep();
    }

    internal void stBack()
    {
        if (entering)
        {
            grabAnim = "";
            hurtImpact = upperImpact;
            wakeAnimatorOnSiege();
            restartAnim("back", 0f);
            playMoveSound("Back");
        }
        plainMoveStep();
    }

    internal void stVolley()
    {
        if (entering)
        {
            setVelX(0.09f);
            setVelDampX(0.94f);
            stateEndFrame = 200;
            grabAnim = "";
            wakeAnimatorOnSiege();
            restartAnim("volley", 0f);
            hurtImpact = volleyImpact;
            fallDamage = 150;
            damage = baseDamage * 1.5f;
            playMoveSound("Volley");
        }
        plainMoveStep();
    }

    internal void stSkillX()
    {
        if (entering)
        {
            wakeAnimatorOnSiege();
            restartAnim(numberedName("skillX", skillXID), 0f);
            hurtImpact = skillImpact;
            playMoveSound("SkillX");
            setMagicDamage();
        }
        skillStep();
    }

    internal void stSkillY()
    {
        if (entering)
        {
            mountStands();
            lockStateFrame = Common.frameCount + 10;
            hurtImpact = skillImpact;
            playMoveSound("SkillY");
            wakeAnimatorOnSiege();
            restartAnim(numberedName("skillY", skillYID), 0f);
            setMagicDamage();
        }
        skillStep();
    }

    internal void stSuper()
    {
        if (entering)
        {
            int now = Common.frameCount;
            mountStands();
            lockStateFrame = now + 10;
            playMoveSound("Super");
            wakeAnimatorOnSiege();
            playAnim(numberedName("super", superID), 0f);
            setMagicDamage();
            stateEndFrame = 300;
            invFrame = now + 20;
        }
        skillStep();
    }

    internal void stJumpX()
    {
        if (entering)
        {
            hurtImpact = skillImpact;
            wakeAnimatorOnSiege();
            restartAnim(numberedName("jumpX", jumpXID));
            playMoveSound("jumpX");
            setMagicDamage();
        }
        skillStep();
    }

    // Upper cut, skills, super and the jump skill: a move that grabs nothing once it has begun.
    void skillStep()
    {
        if (stateFrame == 2) grabAnim = "";
        setAnimSpeed(1f);
        doMove();
    }

    void plainMoveStep()
    {
        setAnimSpeed(1f);
        doMove();
    }

    internal void stClearing()
    {
        if (!entering)
        {
            doMove();
            return;
        }
        int now = Common.frameCount;
        groundPos = Common.getGroundPos(Transform.Position + Vector3.UnitY, 5);
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed && groundPos.Y > area.bounds.Min.Y - 1) Transform.Position = groundPos;

        targetObj = getClosestEnemy();
        if (targetObj != null)
        {
            float sx = targetObj.Transform.Position.X > Transform.Position.X ? scale : -scale;
            Transform.LocalScale = new Vector3(sx, 1.1f * scale, scale);
        }

        damage = 2 * baseDamage;
        fallDamage = 100;
        hurtImpact.X = 0.2f;
        lockStateFrame = now + 50;
        invFrame = now + 50;

        if (clearingState >= 1)
        {
            setState(clearingState);
            // Set after the change, which would clear it: the kind's replacement move still times out.
            stateEndFrame = 200;
            endStep();
            return;
        }
        restartAnim("clearing");
        doMove();
    }
}

[RegistersActions]
static class PlayerAttackActions
{
    static void Register()
    {
        ActionTable.Register(GameObj.ST_VOLLEY, 1, static p => p.stVolley());
        ActionTable.Register(GameObj.ST_LAUNCH, 1, static p => p.stLaunch());
        ActionTable.Register(GameObj.ST_REBOUND, 1, static p => p.stRebound());
        ActionTable.Register(GameObj.ST_BACK, 1, static p => p.stBack());
        ActionTable.Register(GameObj.ST_CLEARING, 1, static p => p.stClearing());
        ActionTable.Register(GameObj.ST_UPPER, 1, static p => p.stUpper());
        ActionTable.Register(GameObj.ST_SKILLX, 1, static p => p.stSkillX());
        ActionTable.Register(GameObj.ST_JUMPX, 1, static p => p.stJumpX());
        ActionTable.Register(GameObj.ST_SKILLY, 1, static p => p.stSkillY());
        ActionTable.Register(GameObj.ST_SUPER, 1, static p => p.stSuper());
        ActionTable.Register(GameObj.ST_ATTACK, 1, static p => p.stAttack());
        ActionTable.Register(GameObj.ST_ATTACKB, 1, static p => p.stAttack());
    }
}
