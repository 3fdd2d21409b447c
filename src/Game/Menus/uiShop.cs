namespace Corvath.Menus;

/// <summary>
/// The coin shop: coins, a continue or a timed coin bonus for watching a rewarded ad. It opens from the title,
/// from character select, as a tab of the character screens and over the game-over screen, and goes back where it
/// came from. Only as a tab does it show the tab bar and OK. A reward earned is booked even when the shop has been
/// left meanwhile.
/// </summary>
public sealed partial class uiShop : Singleton<uiShop>
{
    public const string TemplateName = "uiShop";
    public const string Area = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/";
    public const string ExitPopup = Area + "uiPopupExit";
    public const int RewardCoins = 250, RewardContinues = 1;
    public const double RewardBonusMinutes = 30;

    /// <summary>Objects switched on as the shop opens, so that their own visibility rules decide.</summary>
    public List<SceneObject> enableObjectsForHiddenScript = new();

    // The rewards: one for the whole run, whichever shop asked for the ad and wherever the player went since.
    static readonly TbAds.TbAdsCallbackDelegate coinsReward = static () =>
    {
        Global.addMyCoin(RewardCoins);
        Global.saveRecord(true, true, null);
        uiInventoryCommon.UpdateDisplay();
    };
    static readonly TbAds.TbAdsCallbackDelegate continueReward = static () =>
    {
        Global.addMyContinues(RewardContinues);
        Global.saveRecord(true, true, null);
    };
    static readonly TbAds.TbAdsCallbackDelegate bonusReward = static () => Global.StartBonus(RewardBonusMinutes);

    /// <summary>The shop is a tab of the character screens: it came neither from the title nor from character select, nor over a game over.</summary>
    public static bool IsTab => !uiTitle.returnTitle && !uiCharSelect.returnCharSelect && !uiGameOver.isOpen;

    public override void Awake()
    {
        base.Awake();
        foreach (var o in enableObjectsForHiddenScript) o?.SetActive(true);
        var group = TabGroup();
        bool tab = IsTab;
        foreach (var name in new[] { "btnInventory", "btnStats", "btnTalents", "btnStore" })
            Object.Find(group + "/" + name)?.SetActive(tab);
        Object.Find(Area + "btnOK")?.SetActive(tab);
        Object.Find(Area + "groupRight/btnStats/iconNotify")?.SetActive(uiCharStats.getStatUsable() > 0);
        Object.Find(Area + "groupRight/btnTalents/iconNotify")?.SetActive(uiCharTalents.getTalentUnused() > 0);
        Object.Find(ExitPopup)?.SetActive(false);
    }

    /// <summary>The tab bar of the language: "groupRightCN" for the Chinese ones (where the screen has it), else "groupRight".</summary>
    public string TabGroup()
    {
        if (DeviceInfo.languageCode().StartsWith("zh-", StringComparison.Ordinal) && Object.Find(Area + "groupRightCN") != null) return Area + "groupRightCN";
        return Area + "groupRight";
    }

    static void Show(TbAds.TbAdsCallbackDelegate reward)
    {
        if (TbAds.instance is { } ads) ads.ShowRewardedAd(reward, null);
    }

    public void btnCoinsAds() => Show(coinsReward);

    public void btnContinueAds() => Show(continueReward);

    public void btnBonusAds() => Show(bonusReward);

    public void btnBack()
    {
        if (uiGameOver.isOpen)
        {
            Common.PlaySound("sfxClick0");
            Object.Destroy();
            return;
        }
        Leave(static tab => tab.btnBack());
    }

    public void btnOK() => Leave(static tab => tab.btnOK());

    // Back to character select or the title where the shop came from; as a tab, the character screens' own way.
    void Leave(Action<uiInventoryCommon> asTab)
    {
        if (uiCharSelect.returnCharSelect)
        {
            Common.PlaySound("sfxClick0");
            MenuKit.FadeTo(uiCharSelect.TemplateName, Object);
            return;
        }
        if (!uiTitle.returnTitle)
        {
            if (GetComponent<uiInventoryCommon>() is { } tab) asTab(tab);
            return;
        }
        Common.PlaySound("sfxClick0");
        MenuKit.FadeTo(uiTitle.TemplateName, Object);
    }

    /// <summary>True while the shop is up with its leave-the-run question shown.</summary>
    public static bool isPopupVisable()
    {
        var s = instance;
        return s != null && !s.IsDestroyed && !s.Object.IsDestroyPending && s.Object.Find(ExitPopup) is { ActiveInHierarchy: true };
    }
}
