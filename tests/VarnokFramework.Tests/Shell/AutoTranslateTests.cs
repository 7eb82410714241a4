/*
 * Checks when translating components rewrite the Text beside them and what they write. Each test
 * gets its tables from Tables, whose Init leaves English as the current language, then builds a
 * component with Widget and reads its text back. The manager and the event system are reached
 * through static instances, so the fixture has to exist before any widget is made.
 */
using Engine.Scene;
using Engine.UI;
using Nonogram.Testing;
using VarnokFramework.Core.Events;
using VarnokFramework.Localisation;

namespace VarnokFramework.Tests.Shell;

/// <summary>Translating widgets: following language changes while enabled, case changes, re-reading a table.</summary>
public sealed class AutoTranslateTests
{
    private static I18NFixture Tables()
    {
        // German has no "lower" entry, and "été" starts with a non-ASCII letter, which is what
        // separates Capital1st from Capital1stAny.
        I18NFixture f = new I18NFixture()
            .Table(AllLanguage.English, ("level", "Level {0}"), ("lower", "été"))
            .Table(AllLanguage.German, ("level", "Stufe {0}"));
        f.Mgr.Init();
        return f;
    }

    private static T Widget<T>(string name, string key, object?[]? args = null)
        where T : AutoTranslateBase, new()
    {
        var obj = new SceneObject(name);
        // The Text goes on first, because the translating component looks for one on its own
        // object and logs an error without it.
        obj.AddComponent<Text>();
        T widget = obj.AddComponent<T>();
        widget.SetKeyValue(key, args);
        return widget;
    }

    [Fact]
    public void A_language_change_retranslates_each_enabled_widget_once_and_a_disabled_one_later()
    {
        using I18NFixture f = Tables();
        var counted = new Counted();
        AutoTranslateText shown = Widget<AutoTranslateText>("shown", "level", [counted]);
        AutoTranslateRichText rich = Widget<AutoTranslateRichText>("rich", "level", [2]);
        AutoTranslateText hidden = Widget<AutoTranslateText>("hidden", "level", [3]);
        // Switching off and on again must not leave a second listener behind, which would raise
        // the count below to 2.
        shown.Enabled = false;
        shown.Enabled = true;
        hidden.SceneObject.SetActive(false);
        // SetKeyValue has already formatted the argument, so only calls after this point are
        // counted.
        int before = counted.Calls;
        int events = 0;
        EnumEventSystem.S.Register(EngineEventID.OnLanguageChange, (_, _) => events++);

        // English is already current, so this call raises no event; only the change to German
        // does, hence one event in all.
        f.Mgr.ChangeLanguage(AllLanguage.English);
        f.Mgr.ChangeLanguage(AllLanguage.German);

        Assert.Equal((1, 1), (events, counted.Calls - before));
        Assert.Equal(("Stufe 1", "Stufe 2", "Level 3"), (shown.text!.Value, rich.text!.Value, hidden.text!.Value));
        // Reactivation alone keeps the English text. The next SetKeyValue is what brings in
        // German.
        hidden.SceneObject.SetActive(true);
        Assert.Equal("Level 3", hidden.text.Value);
        hidden.SetKeyValue("level", [4]);
        Assert.Equal("Stufe 4", hidden.text.Value);
    }

    [Theory]
    [InlineData("été", TransTxtPostType.Capital1stAny, "été")]
    [InlineData("été", TransTxtPostType.Capital1st, "Été")]
    [InlineData("level", TransTxtPostType.Capital1stAny, "Level")]
    [InlineData("über é", TransTxtPostType.ToUpper, "ÜBER É")]
    [InlineData("ÉTÉ", TransTxtPostType.ToLower, "été")]
    [InlineData("", TransTxtPostType.Capital1st, "")]
    [InlineData("été", TransTxtPostType.None, "été")]
    public void Case_changes_apply_to_the_looked_up_text(string text, TransTxtPostType type, string expected) =>
        Assert.Equal(expected, AutoTranslateBase.ApplyPostType(text, type));

    [Fact]
    public void A_widget_applies_its_case_change_and_empties_for_an_empty_key()
    {
        using I18NFixture f = Tables();
        AutoTranslateText widget = Widget<AutoTranslateText>("w", "lower");
        widget.type = TransTxtPostType.Capital1st;
        widget.Translate(AllLanguage.English);
        Assert.Equal("Été", widget.text!.Value);
        widget.SetKeyValue(string.Empty, null);
        Assert.Equal(string.Empty, widget.text.Value);
    }

    [Fact]
    public void A_widget_without_a_text_logs_its_object()
    {
        using I18NFixture f = Tables();
        using var log = new LogCapture();
        var obj = new SceneObject("Lonely");
        obj.AddComponent<AutoTranslateText>().SetKeyValue("level", [1]);
        // Assert.All passes on an empty list, so the NotEmpty check after it is what proves an
        // error was logged.
        Assert.All(log.Errors, e => Assert.Equal("Not Find Text Component On:Lonely", e));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Retranslation_reads_the_widget_language_table_again()
    {
        using I18NFixture f = Tables();
        AutoTranslateText widget = Widget<AutoTranslateText>("w", "level", [5]);
        widget.language = AllLanguage.German;
        // "(neu)" stands only in the rewritten file, so seeing it proves the table was read after
        // this write.
        f.Table(AllLanguage.German, ("level", "Level {0} (neu)"));

        widget.ReTranslation();

        Assert.Equal("Level 5 (neu)", widget.text!.Value);
    }

    private sealed class Counted
    {
        public int Calls { get; private set; }

        public override string ToString()
        {
            // Formatting "Level {0}" calls this once, so the counter equals the number of
            // translations.
            Calls++;
            return "1";
        }
    }
}
