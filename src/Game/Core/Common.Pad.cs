/*
 * Each public query goes through HasPadPlayer first, so an absent player reads as not pressed and
 * PadInput's button methods are not called.
 */
namespace Corvath.Core;

// Guarded gamepad queries for code that may run before, or without, pad players.
public sealed partial class Common
{
    /// <summary>
    /// Ids count from 0: with two players, 0 and 1 pass, -1 and 2 fail.
    /// </summary>
    static bool HasPadPlayer(int controllerID) =>
        PadInput.isReady && PadInput.PlayerCount > 0 && controllerID >= 0 && PadInput.PlayerCount > controllerID;

    public static bool PadPlayer_GetAnyButton(int controllerID) =>
        HasPadPlayer(controllerID) && PadInput.GetAnyButton(controllerID);

    /// <summary>
    /// A null name also gives false.
    /// </summary>
    public static bool PadPlayer_GetButton(int controllerID, string name) =>
        HasPadPlayer(controllerID) && name != null && PadInput.GetButton(controllerID, name);

    public static bool PadPlayer_GetButtonDown(int controllerID, string name) =>
        HasPadPlayer(controllerID) && name != null && PadInput.GetButtonDown(controllerID, name);
}
