namespace Corvath.Services;

/// <summary>
/// A text the server supplies, in the player's language: each frame the label shows the remote setting
/// <see cref="keyName"/> + "_" + the language code ("news_en"), or nothing when the server has none.
/// </summary>
public sealed class setRemoteText : Component, IAwake, IFrame
{
    public string keyName = "";
    UIText? textbox;
    // The key is rebuilt only when the name or the language changes.
    string builtName = "", builtLanguage = "", key = "";

    public void Awake() => textbox = GetComponent<UIText>();

    public void Frame()
    {
        if (textbox == null) return;
        string language = DeviceInfo.languageCode() ?? "";
        if (language != builtLanguage || keyName != builtName)
        {
            builtLanguage = language;
            builtName = keyName;
            key = keyName + "_" + language;
        }
        textbox.Text = TbServer.getRemoteSetting(key, "");
    }
}
