namespace Corvath.Online;

// What the room manager calls of parts of the game that are not built yet: the replay recorder's start and
// the accounts list's rename. Each writes one developer line until its owner exists.
public sealed partial class RoomMenu
{
    internal static void sendGameStatus(bool storeInRoom, bool send) => Multi.sendGameStatus(storeInRoom, send);

    static void sendArena() => Multi.sendArena();

    static void startRecord() => Log.Once("rooms.record", "room: the replay recorder is not built yet");

    static void renameAccount(string name) => Log.Once("rooms.rename", "room: the accounts list does not follow renames yet");
}
