namespace Corvath.World;

/// <summary>
/// A boulder of stage 9: it rolls left down the slope, falls off ledges, and comes back to its start once it
/// has fallen out of the camera area, until the view has passed its start.
/// </summary>
public sealed class Stage9Boulder : GameObj, IFixedStep
{
    public const string HitBoxName = "hitBox", SpriteName = "sprite";
    public const float Roll = -0.3f, FallCap = -0.2f, Gravity = 0.02f, AirDrag = 0.9f, Spin = 5f;
    SceneObject? hit;
    Transform? sprite;

    protected override void OnSetUp()
    {
        recordSetUp();
        teamID = attackTeamID = 3;
        damage = baseDamage = 10;
        fallDamage = 100;
        hurtImpact = new Vector3(0.2f, 0.1f, 0);
        invFrameHurt = 60;
        spawnPos = Transform.Position;
        hit = Object.Find(HitBoxName);
        sprite = Object.Find(SpriteName)?.Transform;
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (stateFrame % 50 == 1) hit?.SetActive(false);
        var at = Transform.Position;
        groundPos = Common.getGroundPos(at + Vector3.UnitY, 9);
        if (groundPos.Y < at.Y - 0.1f)
        {
            if (vel.Y > FallCap) vel.Y -= Gravity;
            vel.X *= AirDrag;
        }
        else
        {
            if (stateFrame % 50 == 3) hit?.SetActive(true);
            vel.X = Roll;
            vel.Y = 0;
        }
        if (sprite != null) sprite.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Spin * MathF.PI / 180f);
        Transform.Position = at + vel;
        var area = CameraBound.current;
        if (area == null || area.IsDestroyed || !(Transform.Position.Y < CameraBound.GetBounds().Min.Y - 2)) return;
        Transform.Position = spawnPos;
        vel = Vector3.Zero;
        // Once the view's right edge has gone past its start, it does not come back.
        if (FollowCam.camPos.X > spawnPos.X - FollowCam.getWidth()) Object.Destroy();
    }
}

/// <summary>
/// The hanging ball of stage 10: struck, it swings away from its attacker and strikes whoever its swing meets,
/// slowing each swing until it hangs still again.
/// </summary>
public sealed class Stage10Ball : GameObj, IFixedStep
{
    public const string HurtBoxName = "hurtBox", ShadowName = "shadow";
    public const float SwingDamageSpeed = 0.5f;
    public Vector3 euler;
    public Transform? hurtBox;
    HitBox? volume;

    protected override void OnSetUp()
    {
        recordSetUp();
        hp = maxHP = 99999;
        hurtState = ST_HURT;
        fallState = ST_FALL;
        scale = 1;
        maxFallPoint = 100;
        hurtBox = Object.Find(HurtBoxName)?.Transform;
        var shade = Object.Find(ShadowName);
        if (shade != null && Object.Parent != null)
        {
            shade.SetParent(Object.Parent, keepWorldPosition: true);
            shadow = shade.Transform;
        }
        volume = Object.GetComponentInChildren<HitBox>(includeInactive: true);
        addObject("stage10Ball" + idF(Transform.Position.X));
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (state != ST_HURT && state != ST_FALL) return;
        if (stateFrame == 1)
        {
            var by = objAttacker;
            if (by != null && !by.IsDestroyed && hurtBox != null)
                hurtVel.X = by.Transform.Position.X < hurtBox.Position.X ? MathF.Abs(hurtVel.X) : -MathF.Abs(hurtVel.X);
            if (state == ST_FALL)
            {
                fallPoint = maxFallPoint;
                vel.X = hurtVel.X * 17;
            }
            else vel.X = hurtVel.X * 14;
        }
        if (volume != null && !volume.IsDestroyed)
        {
            if (stateFrame % 10 == 1 && MathF.Abs(vel.X) > SwingDamageSpeed)
            {
                fallDamage = 100;
                damage = 5;
                hurtImpact = new Vector3(0.2f, 0.15f, hurtImpact.Z);
                invFrameHurt = 50;
                invFrameBlock = 50;
                var t = volume.Transform;
                t.LocalPosition = new Vector3(vel.X > 0 ? 1 : -1, t.LocalPosition.Y, t.LocalPosition.Z);
                volume.Object.SetActive(true);
            }
            else if (stateFrame % 10 == 9) volume.Object.SetActive(false);
        }
        float a = euler.Z + vel.X;
        euler.Z = a;
        if (a > 1 && vel.X > -MathF.Abs(0.2f * a)) vel.X -= MathF.Abs(0.002f * a);
        if (a < -1 && vel.X < MathF.Abs(0.2f * a)) vel.X += MathF.Abs(0.002f * a);
        if (stateFrame >= 101) euler.Z *= 0.99f;
        Transform.LocalScale = Vector3.One;
        if (hurtBox != null)
        {
            groundPos = Common.getGroundPos(hurtBox.Position, 20);
            if (shadow != null && !shadow.Object.IsDestroyed) shadow.Position = groundPos;
        }
        if (stateFrame == 100) fallPoint = maxFallPoint;
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180f, euler.X * MathF.PI / 180f, euler.Z * MathF.PI / 180f);
    }
}

/// <summary>An owl statue of stage 10: it strikes at local players passing on its own level, now and then at random.</summary>
public sealed class Stage10Owl : GameObj, IFixedStep
{
    public const string AttackClip = "attack";
    public const int AttackSteps = 80, Period = 5;
    public const float Level = 5f;
    public int atkFrame;
    HitBox? volume;

    protected override void OnSetUp()
    {
        recordSetUp();
        teamID = attackTeamID = 3;
        damage = baseDamage = 20;
        invFrameHurt = 50;
        isBlockable = false;
        allyDamageRatio = 0.1f;
        var p = Transform.Position;
        rndID = roundToInt(MathF.Abs(p.Y) * 10) + roundToInt(MathF.Abs(p.X) * 10);
        groundPos = p + new Vector3(0, -6, 0);
        volume = Object.GetComponentInChildren<HitBox>(includeInactive: true);
        addObject(idWall(p));
        setState(ST_STAND);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        int now = Common.frameCount;
        if (state == ST_STAND)
        {
            if (stateFrame % Period == 1 && atkFrame < now && Strikes())
            {
                atkFrame = now;
                setState(ST_ATTACK);
                sendAction();
            }
            return;
        }
        if (state != ST_ATTACK) return;
        var anim = getAnimator();
        if (stateFrame == 1)
        {
            fallDamage = 100;
            anim?.Play(AttackClip, 0f);
            hurtImpact.X = Transform.LocalScale.X < 0 ? 0.2f : -0.2f;
        }
        if (anim != null) anim.Speed = 1;
        if (stateFrame > AttackSteps) setState(ST_STAND);
    }

    // The first local player on its level that the owl's beak, its sight or plain nearness picks.
    bool Strikes()
    {
        float h = volume != null && !volume.IsDestroyed ? volume.Transform.Position.X : Transform.Position.X;
        float side = Transform.LocalScale.X;
        foreach (var plr in Player.plrLocal)
        {
            if (plr == null || plr.IsDestroyed || !(MathF.Abs(plr.groundPos.Y - groundPos.Y) < Level)) continue;
            float p = plr.groundPos.X + plr.vel.X * 5;
            if (MathF.Abs(p - h) < 4 && Common.Rnd(100, this) < 12) return true;
            if (MathF.Abs(groundPos.X - (h + side * 4)) < 5 && Common.Rnd(100, this) < 6) return true;
            if (MathF.Abs(p - h) < 2) return true;
        }
        return false;
    }

    protected override void OnKindAnimationEvent(string name, in AnimEventArg arg)
    {
        if (name == HitVolumeSwitch.OnEvent) HitVolumeSwitch.Of(this).SwitchOn();
        else if (name == HitVolumeSwitch.OffEvent) Object.GetComponent<HitVolumeSwitch>()?.SwitchOff();
    }
}

/// <summary>Rubble of stage 10: its pieces drop into the stage one by one, one every 5 steps.</summary>
public sealed class Stage10Rubble : Component, IStart, IFixedStep
{
    public void Start()
    {
        foreach (var c in Object.Children) c.SetActive(false);
    }

    public void FixedStep()
    {
        if (Common.frameCount % 5 != 1 || Object.Children.Count == 0 || Object.Parent == null) return;
        var first = Object.Children[0];
        first.SetActive(true);
        first.SetParent(Object.Parent, keepWorldPosition: true);
    }
}

/// <summary>
/// The summoner of the final boss: while the emperor fights and no healer of its own lives, the host calls a
/// healer at most once per cooldown, shorter for larger parties.
/// </summary>
public sealed class Stage10Spawner : GameObj, IFixedStep
{
    public const string BossName = "bossEmperor", HealerTemplate = "enemyHealer", Id = "healerSpawns";
    public const int Period = 20, Cooldown = 4000, PartyCut = 1000, AttackSteps = 10;

    protected override void OnSetUp()
    {
        recordSetUp();
        // What it calls fights for the boss.
        teamID = attackTeamID = 2;
        objLink = new List<SceneObject>(1);
        var boss = Object.Scene.FindObject(BossName);
        if (boss != null) objLink.Add(boss);
        targetObj = boss?.GetComponent<GameObj>();
        spawnID = 1;
        addObject(Id);
        setState(ST_STAND);
    }

    /// <summary>The healer it called last, wherever it is now.</summary>
    GameObj? called;

    // The healers it called stay its children (their bars hang beside them, and do not count). A foe that grabs
    // one takes it away from under the summoner, so the last one called counts too until it is gone: a thrown
    // healer that lived on once let the next be called beside it, and the emperor had three to mend him.
    bool HealerLives()
    {
        foreach (var c in Object.Children)
            if (!c.IsDestroyed && c.GetComponent<GameObj>() != null) return true;
        return called != null && !called.IsDestroyed && called.Object != null && !called.Object.IsDestroyed;
    }

    /// <summary>Steps between summons for a party with this many players beyond the first.</summary>
    public static int CooldownFor(float extraPlayers) => Cooldown - (extraPlayers >= 1 ? PartyCut : 0) - (extraPlayers >= 2 ? PartyCut : 0);

    public void FixedStep()
    {
        stateFrame += 1;
        int now = Common.frameCount;
        if (state == ST_STAND)
        {
            if (stateFrame % Period != 1 || (Transition.instance != null && !Transition.instance.IsDestroyed)) return;
            var boss = targetObj;
            if (boss == null || boss.IsDestroyed || boss.Object == null || !boss.Object.ActiveInHierarchy) return;
            if (boss.state == boss.introState || HealerLives() || !Global.isHost() || !(phaseFrame < now)) return;
            Log.Dev("send summon!");
            setState(ST_ATTACK);
            sendAction();
            return;
        }
        if (state != ST_ATTACK) return;
        if (stateFrame == 1)
        {
            phaseFrame = now + CooldownFor(Global.ExtraPlayerCount());
            var healer = doSpawn(HealerTemplate, Transform.Position, Transform.Rotation);
            healer?.SetParent(Object, keepWorldPosition: true);
            called = healer?.GetComponent<GameObj>();
        }
        if (stateFrame > AttackSteps) setState(ST_STAND);
    }
}
