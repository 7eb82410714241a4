using System.Globalization;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using VarnokFramework.Core.Events;

namespace VarnokFramework.Localisation;

/// <summary>
/// A text widget's translation by key: translated when created, and again on every language
/// change while enabled.
/// </summary>
public abstract class AutoTranslateBase : Behaviour
{
#pragma warning disable CA1051 // set in templates by these names
    /// <summary>The language <see cref="ReTranslation"/> uses.</summary>
    [SerializeField]
    public AllLanguage language = AllLanguage.English;

    /// <summary>The table key of the widget's text.</summary>
    [SerializeField]
    public string key = string.Empty;

    /// <summary>The case change applied after lookup.</summary>
    [SerializeField]
    public TransTxtPostType type;

    /// <summary>The widget; found on the same object when not set.</summary>
    [SerializeField]
    public Text? text;
#pragma warning restore CA1051

    private readonly OnEvent m_OnLanguageChange;
    private object?[] m_Value = [];

    protected AutoTranslateBase()
    {
        m_OnLanguageChange = (_, _) => Translate(I18NMgr.S.language);
    }

    /// <summary>The text <paramref name="text"/> after the case change <paramref name="type"/>.</summary>
    public static string ApplyPostType(string text, TransTxtPostType type)
    {
        ArgumentNullException.ThrowIfNull(text);
        return type switch
        {
            TransTxtPostType.ToUpper => text.ToUpper(CultureInfo.InvariantCulture),
            TransTxtPostType.ToLower => text.ToLower(CultureInfo.InvariantCulture),
            TransTxtPostType.Capital1st when text.Length > 0 => char.ToUpper(text[0], CultureInfo.InvariantCulture) + text[1..],
            TransTxtPostType.Capital1stAny when text.Length > 0 && char.IsAsciiLetterLower(text[0]) => char.ToUpperInvariant(text[0]) + text[1..],
            _ => text,
        };
    }

    /// <summary>Sets the widget's text to <see cref="key"/> in <paramref name="lan"/>, with the stored arguments and case change.</summary>
    public void Translate(AllLanguage lan)
    {
        text ??= GetComponent<Text>();
        if (text is null)
        {
            EngineLog.Error("Not Find Text Component On:" + Name);
            return;
        }

        text.Value = string.IsNullOrEmpty(key) ? string.Empty : ApplyPostType(I18NMgr.S.GetFormatLanguageStr(lan, key, m_Value), type);
    }

    /// <summary>Stores the key and its format arguments and translates into the current language.</summary>
    public void SetKeyValue(string key, object?[]? value)
    {
        this.key = key;
        m_Value = value ?? [];
        Translate(I18NMgr.S.language);
    }

    /// <summary>Reads <see cref="language"/>'s table again from the resources and translates into it.</summary>
    public void ReTranslation()
    {
        I18NMgr.S.ResetConfig(language);
        Translate(language);
    }

    protected override void Awake() => Translate(I18NMgr.S.language);

    protected override void OnEnable() => EnumEventSystem.S.Register(EngineEventID.OnLanguageChange, m_OnLanguageChange);

    protected override void OnDisable() => EnumEventSystem.S.UnRegister(EngineEventID.OnLanguageChange, m_OnLanguageChange);
}
