namespace Corvath.Actors;

// What the fighter's clips call at set moments: combo chaining, cycle ends, the held victim's pose, sort,
// damage and throw, ground punches, and the death of a thrown body.
public partial class Player
{
    static bool alive(GameObj? g) => g != null && !g.IsDestroyed && !g.Object.IsDestroyed;

    // The held victim's pose, and the blows a combo chains on foot or from the saddle.
    [PlaysClip] const string VictimClip = "hurt";
    [PlaysClip(Variant = nameof(atkID))] const string ComboClip = "attack";
    [PlaysClip(Users = ClipUsers.Players)] const string MountAttackClip = "mountAttack";
    /// <summary>The clip of a stage door that a fighter's clip opens.</summary>
    const string DoorOpenClip = "open";

    /// <summary>Clip events of the fighter, by name.</summary>
    protected override void OnKindAnimationEvent(string name, in AnimEventArg arg)
    {
        switch (name)
        {
            case "resetVictim": resetVictim(); break;
            case "setVictimSort": setVictimSort(arg.AsInt()); break;
            case "setVictimFrame": setVictimFrame(arg.AsFloat()); break;
            case "deductVictim": deductVictim(arg.AsFloat()); break;
            case "setBackThrow": setBackThrow(arg.AsString()); break;
            case "onCustomEvent": onCustomEvent(arg.AsString()); break;
            case "showZodovazeSub": showZodovazeSub(arg.AsString()); break;
            case "doPetSpecial": doPetSpecial(arg.AsInt()); break;
            case "onKneeWait": onKneeWait(); break;
            case "OnGroundPunch": OnGroundPunch(arg.AsFloat()); break;
            case "onAnimComplete": onAnimComplete(); break;
            case "onCycleComplete": onCycleComplete(); break;
            case "onComboContinue": onComboContinue(); break;
            case "releaseVictim": releaseVictim(); break;
            case "healRadius": healRadius(arg.AsFloat()); break;
            default: OnFighterAnimationEvent(name, in arg); break;
        }
    }

    /// <summary>Whether the fighter itself handles a clip event of this name (besides the record's own).</summary>
    public static bool isFighterEvent(string name)
    {
        switch (name)
        {
            case "resetVictim": case "setVictimSort": case "setVictimFrame": case "deductVictim":
            case "setBackThrow": case "onCustomEvent": case "showZodovazeSub": case "doPetSpecial":
            case "onKneeWait": case "OnGroundPunch": case "onAnimComplete": case "onCycleComplete":
            case "onComboContinue": case "releaseVictim": case "healRadius":
                return true;
            default:
                return false;
        }
    }

    /// <summary>Clip events a fighter does not know; ignored unless a kind handles them.</summary>
    protected virtual void OnFighterAnimationEvent(string name, in AnimEventArg arg) { }

    /// <summary>The fighter's own sorting order back to 0.</summary>
    public void resetVictim() => sortGroupOrder(0);

    public void setVictimSort(int val)
    {
        if (!alive(objGrabbed)) return;
        objGrabbed!.sortGroupOrder(val);
    }

    /// <summary>Poses the held victim in its "hurt" clip at a normalised time, nearly frozen.</summary>
    public void setVictimFrame(float ratio)
    {
        if (!alive(objGrabbed)) return;
        var anim = objGrabbed!.getAnimator();
        if (anim == null) return;
        anim.Play(VictimClip, ratio);
        anim.Speed = 0.1f;
    }

    /// <summary>The held victim loses <see cref="GameObj.baseDamage"/> × val; a local player earns it as experience first.</summary>
    public void deductVictim(float val)
    {
        if (!alive(objGrabbed)) return;
        float d = baseDamage * val;
        if (isPlrLocal) addDamageXP(d);
        objGrabbed!.deductHP(d);
    }

    /// <summary>Names the back-throw clip the grab states play.</summary>
    public void setBackThrow(string s) => backThrow = s ?? "";

    /// <summary>Stage events a clip raises; the two doors of stage 22 open.</summary>
    public void onCustomEvent(string eventName)
    {
        if (eventName != "stage22door1" && eventName != "stage22door2") return;
        var door = Object.Scene.FindObject(eventName);
        if (door == null) return;
        var anim = door.GetComponent<Animator>() ?? door.GetComponentInChildren<Animator>();
        anim?.Play(DoorOpenClip, 0f);
    }

    public void showZodovazeSub(string name) => UIGame.showZodovazeSub(name);

    /// <summary>The pet's special move i, turned to face as its owner does first.</summary>
    public void doPetSpecial(int i)
    {
        var pet = objPet;
        if (!alive(pet)) return;
        var ps = pet!.Transform.LocalScale;
        if (MathF.Sign(ps.X) != MathF.Sign(Transform.LocalScale.X))
            pet.Transform.LocalScale = new Vector3(-ps.X, pet.scale * 1.1f, pet.scale);
        pet.doSpecial(i);
    }

    /// <summary>A carried victim's hold restarts; any other pose freezes where it is.</summary>
    public void onKneeWait()
    {
        if (state >= ST_CARRYGUY0 && state <= ST_CARRYGUY0 + 9)
        {
            setState(ST_CARRYGUY0);
            return;
        }
        var anim = getAnimator();
        if (anim == null) return;
        animRatio = anim.NormalizedTime;
        anim.Speed = 0f;
    }

    /// <summary>A ground punch lands on the target: it stays down longer and loses <see cref="GameObj.baseDamage"/> × val.</summary>
    public void OnGroundPunch(float val)
    {
        var t = targetObj;
        if (!alive(t)) return;
        t!.endFrame = Math.Min(t.stateFrame + 60, 200);
        Common.PlaySound(Player.digitName("hitpunch", Common.Rnd(3)));
        t.hurtFrame = Common.frameCount + 1;
        var dummy = Object.Find("dummy")?.Transform ?? Transform;
        doSpawn("fxHit0", dummy.Position, dummy.Rotation);
        t.deductHP(baseDamage * val);
        if (t.hp <= 0)
        {
            t.setState(t.dieState);
            t.sendAction(t.state);
        }
    }

    /// <summary>A clip that ends its state: back to the default state, except in the first steps of a skill or super.</summary>
    public void onAnimComplete()
    {
        if (stateFrame <= 2 && (state == ST_SKILLX || state == ST_SKILLY || state == ST_SUPER)) return;
        setState(defaultState);
    }

    /// <summary>One cycle of a looping attack ended: a player holding A keeps it going, the AI stops now and then.</summary>
    public void onCycleComplete()
    {
        if (stateFrame < 2) return;
        int now = Common.frameCount;
        if (state == ST_GROUNDPUNCH)
        {
            // No target left counts as the victim having got up.
            var t = targetObj;
            if (!alive(t) || (t!.state != ST_FALL && t.state != ST_VICTIMFLY)) setState(defaultState);
        }
        if (isPlrLocal && getBtnA() > now - 8 && !stageClearShown()) return;
        if (isOtherPlayer) return;
        if (!isAI)
        {
            setState(defaultState);
            return;
        }
        if (stateFrame >= 31 && Common.Rnd(100, this) < 20) setState(defaultState);
    }

    static bool stageClearShown()
    {
        var s = uiStageClear.instance;
        return s != null && !s.IsDestroyed;
    }

    /// <summary>A hit of the A combo may chain: without a fresh A press a player's combo ends; a stale attack starts the next blow.</summary>
    public void onComboContinue()
    {
        if (stateFrame < 2) return;
        int now = Common.frameCount;
        if (!isOtherPlayer && !isAI && !(isPlrLocal && getBtnA() > now - 8)) setState(defaultState);
        if (attackFrame >= now - 20) return;
        if (isAI)
        {
            setState(defaultState);
            return;
        }
        var anim = getAnimator();
        if (anim == null) return;
        if (mount != null && !mount.IsDestroyed) anim.Play(MountAttackClip, 0f);
        else if (atkID >= 0) anim.Play(numberedName(ComboClip, atkID), 0f);
    }

    /// <summary>The throw: the held victim flies off along the thrower's facing, takes the thrower's damage and team, and may die in the air.</summary>
    public void releaseVictim()
    {
        var v = objGrabbed;
        if (!alive(v)) return;
        v!.setState(ST_VICTIMFLY);
        v.lockStateFrame = 0;
        lockStateFrame = 0;
        resetVictim();
        v.pos.Z = pos.Z;
        var vp = v.Transform.Position;
        v.Transform.Position = new Vector3(vp.X, vp.Y - 1f, Transform.Position.Z);

        var r = Transform.Right;
        float s = Transform.LocalScale.X;
        var fly = victimVel.X * new Vector3(r.X * s, r.Y * s, r.Z * s);
        fly.Y = victimVel.Y;
        v.vel = fly;

        v.objGrabber = null;
        v.attackTeamID = teamID;
        v.damage = damage;
        v.faceCamera = true;

        v.deductHP(damage);
        if (isPlrLocal) addDamageXP(damage);

        float vs = v.scale;
        v.Transform.LocalScale = victimVel.X * s < 0 ? new Vector3(vs, vs * 1.1f, vs) : new Vector3(-vs, vs * 1.1f, vs);

        if (v.hp <= 0 && !string.IsNullOrEmpty(v.objDie) && v.dieState == ST_DIE)
        {
            v.PlaySound(v.dieSound);
            var dummy = Object.Find("dummy")?.Transform ?? Transform;
            v.Transform.Rotation = dummy.Rotation;
            if (v is Player pv) pv.doDieChucked();
            v.sendAction(v.state);
        }
        objGrabbed = null;
    }

    /// <summary>A fighter dying in the air from a throw: recorded dead, its mount left behind, replaced by its corpse.</summary>
    public void doDieChucked()
    {
        var camT = FollowCam.instance != null && !FollowCam.instance.IsDestroyed ? FollowCam.instance.Transform : Global.GetCurrentCam()?.Transform;
        var rot = Transform.Look(camT?.Forward ?? Vector3.UnitZ, Vector3.UnitY);

        if (!string.IsNullOrEmpty(objectID) && !isPlayerID(objectID) && !deadMap.ContainsKey(objectID))
            deadMap.Add(objectID, true);

        if (mount != null && !mount.IsDestroyed)
        {
            mount.objGrabber = null;
            mount.Object.SetParent(Global.RootRoom()?.Object, keepWorldPosition: true);
        }

        if (!string.IsNullOrEmpty(objDie))
        {
            var body = Templates.Spawn(objDie, Transform.Position + Vector3.UnitY, rot, Object.Parent, Object.Scene);
            var corpse = body?.GetComponent<Corpse>();
            if (corpse != null)
            {
                var part = body!.Find("body");
                if (part != null) part.Transform.Rotation = rot;
                if (Transform.LocalScale.X < 0)
                {
                    corpse.isFlip = true;
                    faceParts.Clear();
                    body.GetComponentsInChildren(faceParts, includeInactive: true);
                    for (int i = 0; i < faceParts.Count; i++) faceParts[i].isFlip = true;
                    faceParts.Clear();
                }
                corpse.hurtVel = vel;
            }
        }

        Object.Destroy();
    }

    static readonly List<FaceCamAdvanced> faceParts = new();
}
