namespace Corvath.Online;

// What the room manager calls of other parts of the game: the hub's status, the replay recorder's start and
// the accounts list's rename.
public sealed partial class RoomMenu
{
    internal static void sendGameStatus(bool storeInRoom, bool send) => Multi.sendGameStatus(storeInRoom, send);

    static void sendArena() => Multi.sendArena();

    static void startRecord() => uiReplay.StartRecord();

    static void renameAccount(string name) => TbServer.renameAccount(name);
}
