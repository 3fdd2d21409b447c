namespace Corvath.Cutscenes;

/// <summary>
/// An ending screen ("uiEnding" + difficulty, or + character): it clears the finished stage away, shows the first
/// of its picture scenes (the screen's timeline steps the others) and leads back to the title, or in co-op to
/// the lobby.
/// </summary>
public sealed class UIEnding : Component, IStart, IDestroyHandler
{
    public const string TemplatePrefix = "uiEnding";
    public const int SceneCount = 4;
    public const string ClickSound = "sfxClick0";

    public void Start()
    {
        var root = Global.rootRoom;
        if (root != null && !root.IsDestroyed) root.Destroy();
        if (UIGame.hasHUD()) UIGame.instance!.Object.Destroy();
        Object.Find(MenuKit.CanvasName)?.SetActive(true);
        var area = Object.Find(MenuKit.CanvasName + "/" + MenuKit.SafeArea);
        for (int n = 1; n <= SceneCount; n++)
            area?.Find(TimelineEvents.ScenePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture))?.SetActive(n == 1);
        if (Global.isRecord)
        {
            uiReplay.saveRecord();
            Global.isRecord = false;
        }
    }

    /// <summary>From the difficulty's ending on to the ending of player 1's character.</summary>
    public void LoadCharEnding()
    {
        Common.PlaySound(ClickSound);
        uiFade.showLoad(uiFade.uiFadeBasic, TemplatePrefix + Global.myCharID[0], null);
        uiFade.destroyList.Add(Object);
    }

    public void btnSkip()
    {
        Common.PlaySound(ClickSound);
        uiTitle.showPopupRating = true;
        if (Global.isMulti)
        {
            Common.StopMusic();
            RoomMenu.LeaveRoom();
            Templates.Spawn(Templates.Has(uiTitle.LobbyScreen) ? uiTitle.LobbyScreen : uiTitle.TemplateName);
            Object.Destroy();
            return;
        }
        uiFade.showLoad(uiFade.uiFadeBasic, uiTitle.TemplateName, null);
        uiFade.destroyList.Add(Object);
    }

    public void OnDestroy()
    {
        Common.StopMusic();
        Common.StopAllSounds();
    }
}
