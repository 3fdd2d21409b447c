namespace Corvath.Actors;

// Hit-stop, hit flash and black tint, sounds and spawned children.
public partial class GameObj
{
    /// <summary>Starts a hit-stop of <paramref name="frames"/> steps; ignored while one runs.</summary>
    public void setShake(int frames)
    {
        if (frames <= 0 || shakeFrame > 0) return;
        shakeDir = Transform.Right * Transform.LocalScale.X * 0.07f;
        if (this is Breakable) shakeDir.Y = 0.1f;
        var anim = getAnimator();
        if (anim != null) anim.Speed = 0f;
        shakeFrame = frames;
        shakePos = Transform.Position;
    }

    /// <summary>One step of hit-stop: the actor jitters between two points and its animator restarts at the end.</summary>
    public void updateShake()
    {
        shakeFrame -= 1;
        Transform.Position = (shakeFrame & 1) == 1 ? shakePos + shakeDir : shakePos;
        if (shakeFrame <= 0)
        {
            var anim = getAnimator();
            if (anim != null) anim.Speed = 1f;
        }
    }

    // Each actor glows on its own clock, so it shows copies of the shared tint materials.
    Material? flashCopy, blackCopy;
    Material? flashSource, blackSource;

    /// <summary>This actor's copy of the flash material (none while the shared one is missing).</summary>
    public Material? flashMaterial => ownCopy(Global.matFlash, ref flashSource, ref flashCopy);
    /// <summary>This actor's copy of the black material (none while the shared one is missing).</summary>
    public Material? blackMaterial => ownCopy(Global.matBlack, ref blackSource, ref blackCopy);

    static Material? ownCopy(Material? shared, ref Material? source, ref Material? copy)
    {
        if (shared == null) return null;
        if (copy == null || !ReferenceEquals(source, shared))
        {
            source = shared;
            copy = new Material(shared.Name) { Multiply = shared.Multiply, Emission = shared.Emission };
        }
        return copy;
    }

    /// <summary>One step of the hit flash.</summary>
    public void updateFlash()
    {
        flashFrame -= 1;
        if (flashFrame <= 0)
        {
            setSpriteMaterial(Global.matDefault);
            return;
        }
        if (flashFrame % 5 != 0) return;
        var mat = flashMaterial;
        if (mat == null) return;
        var first = firstSprite();
        if (first != null && !ReferenceEquals(first.Material, mat)) setSpriteMaterial(mat);
        float k = 0.2f * MathF.Sin(0.2f * stateFrame) + 0.2f;
        mat.Emission = new ColorF(k, k, k, k);
    }

    /// <summary>One step of the black tint that shows protection after getting up.</summary>
    public void updateBlack()
    {
        blackFrame -= 1;
        if (blackFrame <= 1)
        {
            blackFrame = 0;
            setSpriteMaterial(Global.matDefault);
            return;
        }
        if (blackFrame % 5 != 0) return;
        var mat = blackMaterial;
        if (mat == null) return;
        var first = firstSprite();
        if (first != null && !ReferenceEquals(first.Material, mat)) setSpriteMaterial(mat);
        float k = 0.2f * MathF.Sin(0.2f * stateFrame) - 0.2f;
        var t = tintBlack;
        mat.Emission = new ColorF(t.R * k, t.G * k, t.B * k, t.A * k);
    }

    SpriteRenderer? firstSprite()
    {
        if (sprites == null || sprites.Count == 0) return null;
        var s = sprites[0];
        return s == null || s.IsDestroyed ? null : s;
    }

    void setSpriteMaterial(Material? mat)
    {
        if (sprites == null || mat == null) return;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s != null && !s.IsDestroyed) s.Material = mat;
        }
    }

    /// <summary>Plays a sound by name, unless this actor should stay quiet.</summary>
    public void PlaySound(string s)
    {
        // The siege stage is crowded: only bosses and this peer's own players are heard.
        if (Global.stageID > 100 && !isBoss && !isPlrLocal) return;
        if (isOtherPlayer && state == ST_ATTACK) return;
        Common.PlaySound(s);
    }

    /// <summary>Spawns template number <paramref name="index"/> at the "dummy" child (or the actor itself).</summary>
    public SceneObject? doSpawn(int index)
    {
        if (objSpawn == null || index < 0 || objSpawn.Count < index + 1) return null;
        var point = Object.Find("dummy")?.Transform ?? Transform;
        return doSpawn(objSpawn[index], point.Position, point.Rotation);
    }

    /// <summary>Spawns a template beside this actor; a child actor inherits team, damage, impacts, a derived id and a cursor offset.</summary>
    public SceneObject? doSpawn(string? template, Vector3 position, Quaternion rotation)
    {
        if (string.IsNullOrEmpty(template)) return null;
        var parent = Object.Parent;
        // A ridden mount moves with its rider, so what it spawns stays in the stage.
        if (this is Mount && objGrabber != null) parent = Global.RootRoom()?.Object;
        var copy = Templates.Spawn(template, position, rotation, parent, Object.Scene);
        if (copy == null) return null;

        if (Transform.LocalScale.X < 0)
        {
            var corpse = copy.GetComponent<Corpse>();
            if (corpse != null) corpse.isFlip = true;
        }

        var child = copy.GetComponent<GameObj>();
        if (child == null) return copy;

        child.teamID = teamID;
        child.attackTeamID = teamID;
        child.damage = damage;
        child.baseDamage = baseDamage;
        if (isMagicAttack() && child is Weapon) child.baseDamage = magicRatio * 12 + 8;
        child.objSpawnParent = this;
        child.fallDamage = fallDamage;
        child.isSpawned = true;
        spawnID += 1;
        child.hurtImpact = hurtImpact;
        child.shakeDelay = shakeDelay;
        child.belongOtherPlayer = isOtherPlayer;
        child.rndID = rndID + 5 * spawnID;
        child.objectID = idSpawnChild(objectID, spawnID);

        // A child of an earlier spawn with the same number gives way; the new one registers in its own set-up.
        if (objectMap.TryGetValue(child.objectID, out var earlier) && !ReferenceEquals(earlier, child) && !ReferenceEquals(earlier, this))
            earlier.Object.Destroy();
        return copy;
    }
}
