using System.Globalization;

namespace Corvath.Services;

/// <summary>Client of the game's own server. For now only the identity the game state reads; accounts and sync come later.</summary>
public sealed partial class TbServer : Component, IAwake
{
    public static TbServer? instance;
    /// <summary>The server's number for this game; it also prefixes the account settings keys.</summary>
    public static int game_id = Common.RELEASE_BUILD ? 3 : 2;
    /// <summary>Player name given by the platform's sign-in; "" when none.</summary>
    public static string myNameFromPlatformSignin = "";

    /// <summary>Preferences key of the local accounts list (a JSON array).</summary>
    public static string ProfilesKey => game_id.ToString(CultureInfo.InvariantCulture) + "profiles";

    public void Awake() => instance = this;

    internal static void ResetStatics()
    {
        instance = null;
        game_id = Common.RELEASE_BUILD ? 3 : 2;
        myNameFromPlatformSignin = "";
    }
}
