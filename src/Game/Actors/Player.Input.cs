using System.Globalization;

namespace Corvath.Actors;

// Local players: the slots of this device, the link to each player's input source, and small questions about players.
public partial class Player : IEnableHandler
{
    /// <summary>Other peers' player fighters.</summary>
    public static List<Player> plrListMulti;
    /// <summary>The local players by slot (0 to 3); a slot's number is the player's number on this device.</summary>
    public static Player?[] plrLocal;

    static void ResetLocalPlayers()
    {
        plrListMulti = new();
        plrLocal = new Player?[4];
    }

    /// <summary>Input source of a local player.</summary>
    public TobCtrl? ctrl;
    /// <summary>The player's chosen talents.</summary>
    public int[] talent = new int[5];
    public Pet? objPet;
    /// <summary>Enters as a ghost instead of its intro (set by the co-op layer).</summary>
    public bool startAsGhost;
    /// <summary>Step at which the fighter was last enabled.</summary>
    public int enableFrame;

    bool hasCtrl => ctrl != null && !ctrl.IsDestroyed;

    // Fighter code reads input only through these; a fighter without a source reads 0.
    public float getJoyX() => hasCtrl ? ctrl!.GetJoyX() : 0f;
    public float getJoyY() => hasCtrl ? ctrl!.GetJoyY() : 0f;
    public int getBtnA() => hasCtrl ? ctrl!.GetBtnA() : 0;
    public int getBtnB() => hasCtrl ? ctrl!.GetBtnB() : 0;
    public int getBtnBStart() => hasCtrl ? ctrl!.GetBtnBStart() : 0;
    public int getBtnBRelease() => hasCtrl ? ctrl!.GetBtnBRelease() : 0;
    public int getBtnX() => hasCtrl ? ctrl!.GetBtnX() : 0;
    public int getBtnY() => hasCtrl ? ctrl!.GetBtnY() : 0;
    public int getBtnS() => hasCtrl ? ctrl!.GetBtnS() : 0;

    // A destroyed fighter leaves its slot free.
    static bool slotFree(int i) => plrLocal[i] == null || plrLocal[i]!.IsDestroyed;

    static int lowestFreeSlot()
    {
        for (int i = 0; i < plrLocal.Length; i++) if (slotFree(i)) return i;
        return -1;
    }

    bool holdsSlot()
    {
        for (int i = 0; i < plrLocal.Length; i++) if (ReferenceEquals(plrLocal[i], this)) return true;
        return false;
    }

    /// <summary>Makes this fighter a local player of this device.</summary>
    public void SetMyPlayer()
    {
        objectID ??= "";
        int cut = objectID.IndexOf('_');
        if (cut < 0 || Global.isStandalone)
        {
            if (!isPlrLocal)
            {
                int i = lowestFreeSlot();
                if (i >= 0)
                {
                    plrLocal[i] = this;
                    objectID = Global.getMyPlayerID() + "_" + i.ToString(CultureInfo.InvariantCulture);
                    Log.Dev("set plrLocal" + i.ToString(CultureInfo.InvariantCulture) + "=" + Name);
                }
            }
        }
        else
        {
            // Online ids are player id, "_", slot; anything else takes no slot.
            var rest = objectID.AsSpan(cut + 1);
            int end = rest.IndexOf('_');
            if (end >= 0) rest = rest[..end];
            if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int slot) && slot < plrLocal.Length)
                plrLocal[slot] = this;
            else Log.Dev("SetMyPlayer: no slot number in id " + objectID);
        }

        UIGame.UpdateDisplay();
        isPlrLocal = true;
        charNo = Global.getCharNo(Name.Length > 4 ? Name.Substring(4) : "");
        int no = getPlayerNo();
        totalDamage = Global.totalDamage[no];
        totalDeath = Global.totalDeath[no];
        FollowCam.follow(this);
        groundPos = Common.getGroundPos(Transform.Position + Vector3.UnitY * 0.5f, 8);
        groundHeight = groundPos.Y;
        defaultState = ST_STAND;
        isBound = true;
        sendPriority = Multi.NormalPriority;
        ctrl = GetComponent<TobCtrl>();
        if (ctrl == null)
        {
            ctrl = Object.AddComponent<TobCtrl>();
            ctrl.type = TobCtrl.KEYS0;
        }
        MiniMap.addDot(this, "mapPlayer");
        setState(defaultState);
    }

    public void OnEnable()
    {
        int now = Common.frameCount;
        if (Global.isStandalone && isPlrLocal && teamID == 1 && !isAI && !holdsSlot())
        {
            int i = lowestFreeSlot();
            if (i >= 0) plrLocal[i] = this;
        }
        if (introState > 0 && state == introState)
        {
            var anim = getAnimator();
            if (anim != null)
            {
                anim.Play(introAnim, 0f);
                anim.Speed = 0f;
            }
        }
        enableFrame = now;
    }

    public void OnDisable()
    {
        // Online a disabled local player keeps its slot.
        if (!Global.isStandalone) return;
        for (int i = 0; i < plrLocal.Length; i++)
            if (ReferenceEquals(plrLocal[i], this)) plrLocal[i] = null;
    }

    /// <summary>Player fighters of team 1 still in the fight: the stage is lost when none is left.</summary>
    public static int getAliveCount()
    {
        int n = 0;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (!actorExists(o) || o.hp <= 0 || o.state == o.dieState || !o.Enabled || o.teamID != 1) continue;
            if (!o.isPlrLocal && !o.isOtherPlayer) continue;
            if (o is Player) n++;
        }
        return n;
    }

    /// <summary>The fighter in the lowest occupied slot, or none.</summary>
    public static Player? getFirstPlrLocal()
    {
        for (int i = 0; i < plrLocal.Length; i++) if (!slotFree(i)) return plrLocal[i];
        return null;
    }

    /// <summary>Whether this player chose talent t; AI fighters have none.</summary>
    public bool hasTalent(int t)
    {
        if (talent == null) return false;
        if (talent.Length < 5) talent = new int[5];
        if (!isPlrLocal && !isOtherPlayer) return false;
        for (int i = 0; i < 5; i++) if (talent[i] == t) return true;
        return false;
    }

    /// <summary>Whether this peer runs this AI fighter's choices: it owns it, or its first local player stands near it.</summary>
    public bool imRelevant()
    {
        if (ownerID == Global.getMyPlayerID()) return true;
        var p0 = plrLocal[0];
        return p0 != null && !p0.IsDestroyed && Common.getDist3(p0.groundPos, Transform.Position) < 6f;
    }
}
