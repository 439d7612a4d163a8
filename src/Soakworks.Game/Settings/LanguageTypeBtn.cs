using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Settings;

/// <summary>One language on the settings panel's list; its label is coloured while it is the language in use.</summary>
public sealed class LanguageTypeBtn : Component
{
    public Language language;
    public Text? languageText;

    public void LanguageTypeBtnOnclick() => Setting.Instance?.LanguageTypeBtnOnclick(language);

    public void UpdateLanguageTypeBtn()
    {
        var s = Setting.Instance;
        if (languageText == null || s == null) return;
        languageText.color = language == Config.curLanguage ? s.usingColor : s.defaultColor;
    }
}
