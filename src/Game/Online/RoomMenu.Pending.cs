namespace Corvath.Online;

// What the room manager calls of other parts of the game: the replay recorder's start (not built yet: one developer
// line) and the accounts list's rename.
public sealed partial class RoomMenu
{
    internal static void sendGameStatus(bool storeInRoom, bool send) => Multi.sendGameStatus(storeInRoom, send);

    static void sendArena() => Multi.sendArena();

    static void startRecord() => Log.Once("rooms.record", "room: the replay recorder is not built yet");

    static void renameAccount(string name) => TbServer.renameAccount(name);
}
