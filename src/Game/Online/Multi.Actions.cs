using System.Globalization;

namespace Corvath.Online;

// Actor state mirroring: the owner of an actor publishes each state change it decides, the other peers
// apply it through the same state setter; between changes a moving fighter publishes lighter steers.
public sealed partial class Multi
{
    /// <summary>Steps between two player requests for characters this peer has not seen.</summary>
    public const int RequestPlayersPause = 450;
    /// <summary>A received death holds the actor's state this long.</summary>
    public const int DeathLock = 200;
    /// <summary>A received grab holds both sides this long.</summary>
    public const int GrabLock = 100;
    /// <summary>After a co-op game over, dormant enemies far right of the camera are not woken this long.</summary>
    public const int GameOverWakeBlock = 450;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    static string num(float f) => (f == 0 ? 0f : f).ToString(Inv);
    static string num(int i) => i.ToString(Inv);
    static string idOf(GameObj? o) => o != null ? o.objectID ?? "" : "";

    static GameObj? live(GameObj? o) => o != null && !o.IsDestroyed && o.Object != null && !o.Object.IsDestroyed ? o : null;

    /// <summary>The round trip, in steps, when none has been measured yet: one step each way.</summary>
    public const int DefaultRoundTripSteps = 2;
    public const int MaxRoundTripSteps = 25;

    // When this peer last published each AI actor it decides.
    static readonly Dictionary<GameObj, int> lastPublished = new();
    static readonly List<GameObj> stalePublished = new();

    /// <summary>
    /// The round trip to the other peers in steps, as the room last measured it. An action that reaches this peer
    /// sooner than that after its own may have been sent before its sender saw this peer's.
    /// </summary>
    public static int roundTripSteps
    {
        get
        {
            int ms = mNetView?.RoundTripMs ?? -1;
            return ms > 0 ? Math.Clamp((ms + 19) / 20, DefaultRoundTripSteps, MaxRoundTripSteps) : DefaultRoundTripSteps;
        }
    }

    /// <summary>
    /// Two peers' players hit the same AI actor at once: each published its own result, and each result is on its
    /// way to the other. Left alone each peer would take the other's and the two copies would fly apart, each
    /// waiting for the other to decide. The result of the lower player id stands on every peer: its peer keeps it
    /// (taking only the lower hit points) and publishes it again, in case the other's came after all; the other
    /// peer takes it as any action.
    /// </summary>
    static bool crossed(GameObj o, string senderID, int state, float hp, int now)
    {
        if (!o.isAI || Global.isReplay || hp <= 0 || o.hp <= 0 || !hitReaction(o, o.state) || !hitReaction(o, state)) return false;
        string me = Global.getMyPlayerID();
        if (o.ownerID != me || string.CompareOrdinal(senderID, me) <= 0) return false;
        return publishedLately(o, now);
    }

    static bool publishedLately(GameObj o, int now) => lastPublished.TryGetValue(o, out int at) && now - at < roundTripSteps;

    /// <summary>
    /// Who owns an AI actor once another peer's change of it is taken. Any other crossed decisions follow the usual
    /// order, each peer taking the other's, but the owner they settle on is one: the lower player id's. Were each to
    /// take the sender for the owner, each would hold the other for it and neither would move the actor.
    /// </summary>
    static string ownerAfter(GameObj o, string senderID, int now)
    {
        string me = Global.getMyPlayerID();
        if (!o.isAI || Global.isReplay || o.ownerID != me || !publishedLately(o, now)) return senderID;
        return string.CompareOrdinal(me, senderID) < 0 ? me : senderID;
    }

    // What a blow puts an actor in: the hit results two peers can publish at once.
    static bool hitReaction(GameObj o, int state) =>
        state is GameObj.ST_HURT or GameObj.ST_FALL or GameObj.ST_VICTIMFLY
        || state == o.hurtState || state == o.fallState || state == o.blockState || state == o.evadeState || state == o.stunBreakState;

    static void forgetPublished(int now)
    {
        int window = roundTripSteps;
        foreach (var (o, at) in lastPublished)
            if (now - at >= window || o.IsDestroyed) stalePublished.Add(o);
        foreach (var o in stalePublished) lastPublished.Remove(o);
        stalePublished.Clear();
    }

    /// <summary>Publishes an actor's state change; <paramref name="state"/> is what goes out, even when it is not the actor's own.</summary>
    public static void sendAction(GameObj obj, int state)
    {
        if (obj == null || Global.isReplay) return;
        if (uiGameOverMulti.isOpen && obj.isAI) return;
        if (obj.hp <= 0) obj.sendPriority = HighPriority;
        string targetID = idOf(obj.targetObj), grabbedID = idOf(obj.objGrabbed), mountID = idOf(obj.mount);
        string sender = Global.getMyPlayerID();
        var t = obj.Transform;
        if (Global.isRecord)
            uiReplay.saveCmd(actionLine(sender, obj.objectID, state, t.Position, t.LocalScale, obj.vel, obj.hurtVel, obj.gravY, obj.hp, obj.maxHP,
                obj.rndID, targetID, grabbedID, mountID, obj.spawnID, obj.grabAnim));
        // What the others are told of it, or would be were this peer in a room just now.
        obj.sentFrame = Common.frameCount;
        obj.sentHP = obj.hp;
        if (!inRoom) return;
        // Every receiver makes the sender the owner of what it sent; the sender does too, or a hit result
        // sent about another peer's enemy would leave both peers waiting for the other to move it.
        if (obj.isAI)
        {
            obj.ownerID = sender;
            lastPublished[obj] = Common.frameCount;
        }
        begin(Call.receiveAction).Str(sender).Str(obj.objectID).Int(state).Vec(t.Position).Vec(t.LocalScale).Vec(obj.vel).Vec(obj.hurtVel)
            .Float(obj.gravY).Float(obj.hp).Float(obj.maxHP).Int(obj.rndID).Str(targetID).Str(grabbedID).Str(mountID).Int(obj.spawnID).Str(obj.grabAnim);
        send(obj.sendPriority);
    }

    /// <summary>The replay line of an action.</summary>
    public static string actionLine(string senderID, string objectID, int state, Vector3 pos, Vector3 scale, Vector3 vel, Vector3 hurtVel,
        float gravY, float hp, float maxHP, int rndID, string targetID, string grabbedID, string mountID, int spawnID, string grabAnim) =>
        "action " + senderID + " " + objectID + " " + num(state) + " " + Common.vec3Str(pos) + " " + Common.vec3Str(scale) + " "
        + Common.vec3Str(vel) + " " + Common.vec3Str(hurtVel) + " " + num(gravY) + " " + num(hp) + " " + num(maxHP) + " " + num(rndID) + " "
        + targetID + " " + grabbedID + " " + mountID + " " + num(spawnID) + " " + grabAnim;

    /// <summary>Another peer's state change of an actor, applied in a fixed order of checks and assignments.</summary>
    public static void receiveAction(string senderID, string objectID, int state, Vector3 pos, Vector3 scale, Vector3 vel, Vector3 hurtVel,
        float gravY, float hp, float maxHP, int rndID, string targetID, string grabbedID, string mountID, int spawnID, string grabAnim)
    {
        int now = Common.frameCount;
        var o = live(GameObj.getObject(objectID));
        // A player character this peer has not seen: ask for the players now and then.
        if (o == null && objectID.StartsWith('p') && now > requestPlayersFrame)
        {
            requestPlayersFrame = now + RequestPlayersPause;
            requestPlayers();
        }
        if (o != null && o.isPlrLocal && !Global.isReplay) return;
        if (o != null && crossed(o, senderID, state, hp, now))
        {
            o.hp = MathF.Min(o.hp, hp);
            sendAction(o, o.state);
            return;
        }
        string owner = o != null ? ownerAfter(o, senderID, now) : senderID;
        if (o != null) o.ownerID = owner;
        if (senderID == Global.getMyPlayerID() && !Global.isReplay) return;
        if (GameObj.deadMap.ContainsKey(objectID))
        {
            // Two peers can each bring an enemy down with their own players' blows: the body lies where the
            // peer with the lower player id saw it fall, so both show it in one place.
            if (o != null && hp <= 0 && state == o.dieState && o.state == o.dieState && string.CompareOrdinal(senderID, Global.getMyPlayerID()) < 0)
            {
                o.pos = pos;
                o.Transform.Position = pos;
                if (o is Player body && state == GameObj.ST_DIE) DeathStates.layBody(body);
            }
            return;
        }
        // Once the stage is cleared, living enemies stay where they are.
        if (uiStageClear.isOpen && hp > 0 && o != null && o.teamID == 2) return;
        if (o == null) return;
        var far = o.GetComponent<AIFarStory>();
        if (now < uiGameOverMulti.gameOverMultiFrame + GameOverWakeBlock && Global.stageID <= 99
            && o.Transform.Position.X > FollowCam.camPos.X + 20 && far != null) return;
        if (Global.isRecord)
            uiReplay.saveCmd(actionLine(senderID, objectID, state, pos, scale, vel, hurtVel, gravY, hp, maxHP, rndID, targetID, grabbedID, mountID, spawnID, grabAnim));
        far?.turnOnObj();

        if (o.state == GameObj.ST_GRAB && hp <= 0)
        {
            // The grabber died: its victim goes free.
            o.lockStateFrame = 0;
            var held = grabbedID.Length > 0 ? live(GameObj.getObject(grabbedID)) : null;
            if (held != null)
            {
                Log.Dev("dead, release grab");
                held.setState(GameObj.ST_DROP);
            }
        }
        // A death always gets through a lock.
        if (o.hp > 0 && hp <= 0) o.lockStateFrame = 0;
        if (o.lockStateFrame > now) return;
        if (hp <= 0 && state == o.dieState)
        {
            o.hp = 0;
            o.lockStateFrame = now + DeathLock;
        }
        if (grabbedID.Length > 0)
        {
            o.objGrabbed = live(GameObj.getObject(grabbedID));
            if (o.objGrabbed != null) o.objGrabbed.objGrabber = o;
        }
        if (state == GameObj.ST_GRAB && grabbedID.Length > 0)
        {
            o.grabAnim = grabAnim;
            var victim = live(GameObj.getObject(grabbedID));
            if (victim != null)
            {
                victim.objGrabber = o;
                victim.setState(GameObj.ST_GRABBED);
                victim.lockStateFrame = now + GrabLock;
                o.lockStateFrame = now + GrabLock;
            }
        }
        if (mountID.Length > 0) linkMount(o, mountID, pos);
        o.hurtVel = hurtVel;
        if (o.defaultState != GameObj.ENEMYSPICRIDER)
        {
            if (state == GameObj.ST_WALK)
            {
                // A walk glides there: the received position is only its target.
                o.targetPos = pos;
                o.hurtVel = vel;
            }
            else
            {
                o.pos = pos;
                o.Transform.Position = pos;
            }
        }
        o.Transform.LocalScale = scale;
        o.maxHP = maxHP;
        o.rndID = rndID;
        o.spawnID = spawnID;
        o.targetObj = targetID.Length > 0 ? live(GameObj.getObject(targetID)) : null;
        if (o.isAI)
        {
            // Messages never raise an AI's hit points.
            o.hp = MathF.Min(o.hp, hp);
            o.ownerID = owner;
        }
        else o.hp = hp;
        // What the peers now know; lower hit points of this peer's own go out in turn.
        o.sentHP = hp;
        if (state == GameObj.ST_INTRO) Log.Dev((instance != null ? instance.Object.Name : "Multi") + " multi ST_INTRO");
        o.setState(state);
        o.vel = vel;
        o.gravY = gravY;
    }

    // The mount an action names: the registered one is taken; an unknown one is made from its template now and linked by the next action.
    static void linkMount(GameObj rider, string mountID, Vector3 at)
    {
        var holder = GameObj.getObject(mountID);
        if (holder != null && !holder.IsDestroyed && !holder.Object.IsDestroyed)
        {
            if (!holder.Object.ActiveSelf) holder.Object.SetActive(true);
            var taken = holder as Mount ?? holder.GetComponent<Mount>();
            if (taken == null) return;
            taken.objGrabber = rider;
            rider.mount = taken;
            return;
        }
        string template = mountTemplateOf(mountID);
        if (!isMountTemplate(template)) return;
        var made = Templates.Spawn(template, at, Quaternion.Identity, Global.RootRoom()?.Object);
        var m = made?.GetComponent<Mount>();
        if (m != null) m.objectID = mountID;
        else made?.Destroy();
    }

    /// <summary>Tells the other peers how a local fighter moves, between its state changes. Online games only.</summary>
    public static void sendObjSteer(GameObj obj)
    {
        if (obj == null || !inRoom) return;
        var anim = obj.getAnimator();
        float speed = anim != null ? anim.Speed : 1f;
        var t = obj.Transform;
        string sender = Global.getMyPlayerID();
        begin(Call.receiveObjSteer).Str(sender).Str(obj.objectID).Vec(t.Position).Vec(t.LocalScale).Vec(obj.vel).Float(obj.gravY).Float(speed);
        send();
        if (Global.isRecord) uiReplay.saveCmd(steerLine(sender, obj.objectID, t.Position, t.LocalScale, obj.vel, obj.gravY));
    }

    static string steerLine(string senderID, string objectID, Vector3 pos, Vector3 scale, Vector3 vel, float gravY) =>
        "objSteer " + senderID + " " + objectID + " " + Common.vec3Str(pos) + " " + Common.vec3Str(scale) + " " + Common.vec3Str(vel) + " " + num(gravY);

    /// <summary>Moves another peer's fighter without changing its state, hit points or locks.</summary>
    public static void receiveObjSteer(string senderID, string objectID, Vector3 pos, Vector3 scale, Vector3 vel, float gravY, float animSpeed)
    {
        var o = live(GameObj.getObject(objectID));
        if (o == null || o.isPlrLocal || senderID == Global.getMyPlayerID()) return;
        if (Global.isRecord) uiReplay.saveCmd(steerLine(senderID, objectID, pos, scale, vel, gravY));
        var anim = o.getAnimator();
        if (anim != null) anim.Speed = animSpeed;
        o.Transform.Position = pos;
        o.pos = pos;
        o.Transform.LocalScale = scale;
        o.vel = vel;
        o.gravY = gravY;
    }
}
