/*
 * Checks how the localisation manager picks its language, when it reads a table and what a look-up
 * gives when something is missing. Most tests write small tables through the fixture, call Init
 * and then ask for texts; saved settings and run options must be set before Init, since that is
 * where the language is chosen. The order that emerges is run option, then saved name, then device
 * language, then English. Log entries are checked as well, because they reveal how often a table
 * was really read.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Nonogram.Testing;
using VarnokFramework.Config;
using VarnokFramework.Localisation;
using VarnokFramework.Res;

namespace VarnokFramework.Tests.Shell;

/// <summary>Choosing the language, loading tables and looking texts up.</summary>
public sealed class I18NMgrTests
{
    /// <summary>
    /// The gaps matter: "only_en" exists in English alone, and German, Japanese and Portuguese have
    /// no table at all, so tests can provoke a missing key or a missing table.
    /// </summary>
    private static I18NFixture Tables(string device = "en") => new I18NFixture(device)
        .Table(AllLanguage.English, ("start", "Start"), ("only_en", "English only"), ("level", "Level {0}"))
        .Table(AllLanguage.Spanish, ("start", "Empezar"), ("level", "Nivel {0}"))
        .Table(AllLanguage.Indonesian, ("start", "Mulai"))
        .Table(AllLanguage.French, ("start", "Commencer"));

    /// <summary>
    /// Both "IN" and "id" lead to Indonesian and case is ignored. "zh" and an empty code match no
    /// supported language and end at English.
    /// </summary>
    [Theory]
    [InlineData("IN", AllLanguage.Indonesian)]
    [InlineData("id", AllLanguage.Indonesian)]
    [InlineData("ES", AllLanguage.Spanish)]
    [InlineData("zh", AllLanguage.English)]
    [InlineData("", AllLanguage.English)]
    public void A_first_run_takes_the_device_language_and_saves_it(string device, AllLanguage expected)
    {
        using I18NFixture f = Tables(device);
        using var log = new LogCapture();

        f.Mgr.Init();

        Assert.Equal(expected, f.Mgr.language);
        Assert.Equal(expected.ToString(), Application.Settings.GetString("save_lan"));
        // The code is logged in lower case before the choice: "ES" gives "Code=es" and then
        // "Spanish".
        Assert.Equal(["[language]=Code=" + device.ToLowerInvariant(), "[language]=" + expected], log.Texts(LogKind.Info));
    }

    /// <summary>
    /// "Klingon" and "5" are not language names, so the device's "in" decides. The "5" case guards
    /// against enum parsing, which by itself accepts a number as a value.
    /// </summary>
    [Theory]
    [InlineData("French", AllLanguage.French)]
    [InlineData("Klingon", AllLanguage.Indonesian)]
    [InlineData("5", AllLanguage.Indonesian)]
    public void A_saved_language_name_wins_over_the_device(string saved, AllLanguage expected)
    {
        using I18NFixture f = Tables("in");
        Application.Settings.SetString("save_lan", saved);
        using var log = new LogCapture();

        f.Mgr.Init();
        // Deleting the files after Init shows that the look-ups below are answered from tables
        // already held in memory.
        File.Delete(Path.Combine(f.Host.AssetsDir, "Resources", "Localization", "French", "strings.json"));
        File.Delete(Path.Combine(f.Host.AssetsDir, "Resources", "Localization", "English", "strings.json"));

        Assert.Equal(expected, f.Mgr.language);
        // Only the last entry is compared, because a choice made from the device logs the code
        // first.
        Assert.Equal("[language]=" + expected, log.Texts(LogKind.Info).Last());
        Assert.Equal("English only", f.Mgr.GetFormatLanguageStr(AllLanguage.English, "only_en"));
        Assert.NotEqual("no_start", f.Mgr.GetCurrentLanguageStr("start"));
    }

    [Fact]
    public void A_run_language_is_used_without_saving_it()
    {
        using I18NFixture f = Tables("fr");
        Application.Settings.SetString("save_lan", "French");
        // Device and saved setting both say French, so Spanish can only come from this option. The
        // saved name must still be French afterwards, or one run's option would become permanent.
        f.Host.World.ProvideService(new RunOptions { Language = AllLanguage.Spanish });

        f.Mgr.Init();

        Assert.Equal(("Empezar", "French"), (f.Mgr.GetCurrentLanguageStr("start"), Application.Settings.GetString("save_lan")));
    }

    [Fact]
    public void A_key_missing_from_a_present_table_has_no_English_fallback()
    {
        using I18NFixture f = Tables();
        f.Mgr.Init();
        f.Mgr.ChangeLanguage(AllLanguage.Spanish);
        using var log = new LogCapture();

        // The table exists but the key does not, so the result is "no_" plus the key, with or
        // without arguments, and each look-up logs its own error.
        Assert.Equal("no_only_en", f.Mgr.GetCurrentLanguageStr("only_en"));
        Assert.Equal("no_only_en", f.Mgr.GetCurrentLanguageStr("only_en", 3));
        Assert.Equal("Nivel 7", f.Mgr.GetCurrentLanguageStr("level", 7));
        // Without arguments no formatting takes place and the placeholder stays in the text.
        Assert.Equal("Nivel {0}", f.Mgr.GetCurrentLanguageStr("level"));
        Assert.Equal(["no language key:only_en", "no language key:only_en"], log.Errors);
    }

    [Fact]
    public void A_missing_or_unreadable_table_falls_back_to_English_and_is_read_again_only_after_a_language_change()
    {
        using I18NFixture f = Tables().Table(AllLanguage.German, "[{\"key\":\"start\",");
        // The German JSON breaks off in the middle of an entry, while Japanese has no file, which
        // gives one unreadable and one missing table.
        f.Mgr.Init();
        using var log = new LogCapture();

        for (int i = 0; i < 20; i++)
        {
            Assert.Equal("Start", f.Mgr.GetFormatLanguageStr(AllLanguage.Japanese, "start"));
            Assert.Equal("Start", f.Mgr.GetFormatLanguageStr(AllLanguage.German, "start"));
        }

        // Each failed table is read (and logged) once, not once per look-up.
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal("no Japanese config!!!", log.Errors.First());
        Assert.StartsWith("Localization/German/strings: not a string table", log.Errors.Last(), StringComparison.Ordinal);

        f.Table(AllLanguage.German, ("start", "Los geht's"));
        // The repaired file goes unnoticed at first, because the failure is remembered until the
        // language changes.
        Assert.Equal("Start", f.Mgr.GetFormatLanguageStr(AllLanguage.German, "start"));
        f.Mgr.ChangeLanguage(AllLanguage.German);
        Assert.Equal("Los geht's", f.Mgr.GetCurrentLanguageStr("start"));

        f.Table(AllLanguage.Portuguese, "[]");
        // An empty list is valid JSON but has no entries, and it falls back to English like a
        // missing table. ResetConfig below is enough to have it read again, without a change of
        // language.
        Assert.Equal("Start", f.Mgr.GetFormatLanguageStr(AllLanguage.Portuguese, "start"));
        f.Table(AllLanguage.Portuguese, ("start", "Começar"));
        f.Mgr.ResetConfig(AllLanguage.Portuguese);
        Assert.Equal("Começar", f.Mgr.GetFormatLanguageStr(AllLanguage.Portuguese, "start"));
    }

    [Fact]
    public void A_placeholder_without_its_argument_is_logged_and_the_text_kept()
    {
        using I18NFixture f = new I18NFixture().Table(AllLanguage.English, ("two", "{0} of {1}"));
        f.Mgr.Init();
        using var log = new LogCapture();

        // The text needs two arguments and gets one, so formatting fails and the raw text is
        // returned. Only this call logs; the next one has both.
        Assert.Equal("{0} of {1}", f.Mgr.GetCurrentLanguageStr("two", 1));
        Assert.Equal("3 of 5", f.Mgr.GetCurrentLanguageStr("two", 3, 5));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Indonesian is written as "in", though "id" is also understood when a device reports it.
    /// Unknown pairs with the empty code in both directions.
    /// </summary>
    [Theory]
    [InlineData(AllLanguage.English, "en")]
    [InlineData(AllLanguage.Indonesian, "in")]
    [InlineData(AllLanguage.Malaysia, "ms")]
    [InlineData(AllLanguage.Unknown, "")]
    public void Codes_go_both_ways(AllLanguage lan, string code)
    {
        Assert.Equal(code, I18NMgr.GetLanCode(lan));
        Assert.Equal(lan, I18NMgr.GetLanguageByCode(code));
    }

    [Fact]
    public void File_paths_name_the_language()
    {
        using var f = new I18NFixture();
        // The resource path drops the file extension, while the persistent path keeps it and, with
        // create set, also makes the folder.
        Assert.Equal("Localization/Japanese/strings", I18NMgr.GetLocalizationResourcesFilePath(AllLanguage.Japanese, "strings.json"));
        string persist = I18NMgr.GetLocalizationPersistFilePath(AllLanguage.German, "strings.json", create: true);
        Assert.Equal(PathHelper.persistentDataPath + "Localization/German/strings.json", persist);
        Assert.True(Directory.Exists(Path.GetDirectoryName(persist)));
    }

    [Fact]
    public void Mutated_tables_load_or_are_refused_without_an_error_escaping()
    {
        using var f = new I18NFixture();
        // Refused tables are expected to log errors, so these are captured and not checked; the
        // test fails only if an exception escapes.
        using var quiet = new LogCapture();
        byte[][] samples = [System.Text.Encoding.UTF8.GetBytes(I18NFixture.Json(("a", "x {0}"), ("b", "ß é 日本"))), File.ReadAllBytes(Path.Combine(Repository.Assets, "Resources", "Localization", "Japanese", "strings.json"))];
        Fuzz.Run(samples, 400, 31, input =>
        {
            // Decoding replaces invalid UTF-8 with the replacement character, so the mutations
            // reach the loader as damaged text, not as invalid bytes.
            f.Table(AllLanguage.French, System.Text.Encoding.UTF8.GetString(input));
            f.Mgr.ResetConfig(AllLanguage.French);
            f.Mgr.GetFormatLanguageStr(AllLanguage.French, "a", 1);

            // Through a change of language too, and back: each reads the table afresh.
            f.Mgr.ChangeLanguage(AllLanguage.French);
            f.Mgr.GetCurrentLanguageStr("b");
            // Going back to English makes the next round's switch to French a real change, which
            // is what triggers a new read.
            f.Mgr.ChangeLanguage(AllLanguage.English);
        });
    }

    [Theory]
    [InlineData(AllLanguage.English, "Level 12")]
    [InlineData(AllLanguage.Spanish, "Nivel 12")]
    [InlineData(AllLanguage.Indonesian, "Level 12")]
    [InlineData(AllLanguage.Portuguese, "Nível 12")]
    [InlineData(AllLanguage.French, "Niveau 12")]
    [InlineData(AllLanguage.German, "Level 12")]
    [InlineData(AllLanguage.Japanese, "レベル 12")]
    public void The_shipped_tables_load_for_every_language(AllLanguage lan, string level)
    {
        // Reads the repository's own assets, so this test must not call Table, which would
        // overwrite them.
        using var f = new I18NFixture("en", Repository.Assets);
        using var log = new LogCapture();
        f.Mgr.Init();

        f.Mgr.ChangeLanguage(lan);

        // The number is added here, so the shipped "level" texts are expected to have no
        // placeholder.
        Assert.Equal(level, f.Mgr.GetCurrentLanguageStr("level") + " 12");
        Assert.DoesNotContain("no_", f.Mgr.GetCurrentLanguageStr("restartlevel") + f.Mgr.GetCurrentLanguageStr("NoAds") + f.Mgr.GetCurrentLanguageStr("start"), StringComparison.Ordinal);
        // The Indonesian and German texts equal the English one, so a table that failed to load
        // would not show in the text; the error logged by the fallback would.
        Assert.Empty(log.Errors);
    }
}
