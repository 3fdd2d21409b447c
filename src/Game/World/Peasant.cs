namespace Corvath.World;

/// <summary>
/// A fleeing villager or farm animal of the story stages: it waits until the view comes near, then runs off
/// to the left and goes once it is out of sight. One tied to an enemy (its <see cref="GameObj.targetObj"/>)
/// waits while that enemy chases it in its intro. Each peer runs its own; nothing is sent.
/// </summary>
public partial class Peasant : GameObj, IFixedStep
{
    public const int Waiting = 0;
    public const int Fleeing = 1;
    public const string IdleClip = "idle";
    public const string WalkClip = "walk";
    public const string PigSound = "sfxPig";
    public const string CrowdSound = "sfxVillagers";
    /// <summary>It starts to flee once the view is this close.</summary>
    public const float Reach = 5;
    public const int Calm = 20;
    public const int SoundPause = 300;

    /// <summary>No peasant sound before this step (all peasants).</summary>
    public static int sfxFrame;

    static Peasant() => ResetStatics();

    internal static new void ResetStatics() => sfxFrame = 0;

    protected override void OnSetUp()
    {
        string name = Name ?? "";
        int blank = name.IndexOf(' ');
        if (blank >= 0) Name = name.Substring(0, blank);
        walkSpeed = 0.1f + Common.Rnd(0.05f);
        scale = Transform.LocalScale.Z;
        var chaser = targetObj;
        if (chaser != null && !chaser.IsDestroyed)
        {
            chaser.introState = AI_INTROPEASANT;
            chaser.state = AI_INTROPEASANT;
        }
        Object.SetParent(Global.RootRoom()?.Object, keepWorldPosition: true);
        pos = Transform.Position;
        addObject(idPeasant(pos));
    }

    /// <summary>Its id: x to one decimal below, and z in tenths divided by ten toward zero.</summary>
    public static string idPeasant(Vector3 p)
    {
        float x = MathF.Floor(p.X * 10f) / 10f;
        int z = (int)MathF.Floor(p.Z * 10f) / 10;
        return idF(x) + "_" + z.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (state == Fleeing) flee();
        else if (state == Waiting) wait();
    }

    void flee()
    {
        if (stateFrame > Calm)
        {
            Transform.LocalScale = new Vector3(-scale, 1.1f * scale, scale);
            var anim = getAnimator();
            if (anim != null)
            {
                anim.Play(WalkClip);
                anim.Speed = 2f;
            }
            Transform.Position -= new Vector3(walkSpeed, 0, 0);
        }
        if (Transform.Position.X < FollowCam.camPos.X - FollowCam.getWidth()) Object.Destroy();
    }

    void wait()
    {
        getAnimator()?.Play(IdleClip);
        var chaser = targetObj;
        if ((chaser != null && !chaser.IsDestroyed && chaser.state == AI_INTROPEASANT) || stateFrame <= Calm) return;
        if (Transform.Position.X >= FollowCam.camPos.X + FollowCam.getWidth() + Reach) return;
        state = Fleeing;
        stateFrame = 0;
        int now = Common.frameCount;
        if (sfxFrame >= now) return;
        sfxFrame = now + SoundPause;
        if (Name.EndsWith("Pig", StringComparison.Ordinal)) Common.PlaySound(PigSound);
        else if (targetObj == null) Common.PlaySound(CrowdSound);
    }
}
