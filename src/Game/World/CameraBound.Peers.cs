using System.Globalization;

namespace Corvath.World;

// Stage progress between peers and in recorded runs.
public partial class CameraBound
{
    const int DefaultTeleportDelay = 250;

    static void saveCmd(string cmd) => uiReplay.saveCmd(cmd);

    /// <summary>Tells the peers that a local player moved the stage on. Offline nothing is sent.</summary>
    static void sendCamBound(int id) => Multi.sendCamBound(id);

    /// <summary>
    /// A peer reached area <paramref name="camBoundID"/>: that area, when it is not current here, pulls this
    /// peer's view in after its delay, and the progress rises to at least that number.
    /// </summary>
    public static void receiveCamBound(int camBoundID)
    {
        var root = Global.RootRoom();
        if (root == null) return;
        var area = root.Object.Find(AreaName(camBoundID))?.GetComponent<CameraBound>();
        if (area != null && !area.IsDestroyed && !ReferenceEquals(area, current))
        {
            int now = Common.frameCount;
            area.teleportFrame = area.teleportDelay == 0 ? now + DefaultTeleportDelay : now + area.teleportDelay + 1;
        }
        syncBoundID = Math.Max(syncBoundID, camBoundID);
    }

    /// <summary>Replay line "setCamBound id sync": area id becomes current when it is not, then the progress is set.</summary>
    public static void applyReplaySetCamBound(int id, int sync)
    {
        var area = Global.RootRoom()?.Object.Find(AreaName(id))?.GetComponent<CameraBound>();
        if (area != null && !area.IsDestroyed && !ReferenceEquals(area, current)) area.setCurrent();
        syncBoundID = sync;
    }

    /// <summary>Replay line "camBound id": area id becomes current unless it is current or lies behind the current one.</summary>
    public static void applyReplayCamBound(int id)
    {
        var area = Global.RootRoom()?.Object.Find(AreaName(id))?.GetComponent<CameraBound>();
        if (area == null || area.IsDestroyed || ReferenceEquals(area, current)) return;
        var cur = liveCurrent();
        if (cur != null && area.boundID < cur.boundID) return;
        area.setCurrent();
    }
}
