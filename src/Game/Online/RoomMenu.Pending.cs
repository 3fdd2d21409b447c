namespace Corvath.Online;

// What the room manager calls of parts of the game that are not built yet: the game status and arena state
// (late join), the replay recorder's start, and the accounts list's rename. Each writes one developer line
// until its owner exists.
public sealed partial class RoomMenu
{
    internal static void sendGameStatus(bool storeInRoom, bool send) => Log.Once("rooms.status", "room: the game status is not sent yet (late join is not built)");

    static void sendArena() => Log.Once("rooms.arena", "room: the arena state is not sent yet (the arena is not built)");

    static void startRecord() => Log.Once("rooms.record", "room: the replay recorder is not built yet");

    static void renameAccount(string name) => Log.Once("rooms.rename", "room: the accounts list does not follow renames yet");
}
