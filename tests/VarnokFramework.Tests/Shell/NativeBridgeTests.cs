/*
 * Checks the values and effects that the desktop device supplies behind the Android helper. Each
 * test creates a host first, then replaces parts of DesktopDevice.Current, such as its environment
 * reader, culture or version code, and calls the helper that reads them. Toasts and vibration are
 * observed through the log.
 */
using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using Nonogram.Testing;
using VarnokFramework.Native;

namespace VarnokFramework.Tests.Shell;

/// <summary>The desktop's answers to the phone bridge: locale, country, identifier, version, toasts, vibration.</summary>
public sealed class NativeBridgeTests
{
    /// <summary>
    /// LC_ALL comes before LC_MESSAGES and LANG; empty values, "C", "C.UTF-8" and "POSIX" are
    /// passed over. A script part is skipped, so "zh-Hant-TW" gives ZH and TW. A locale without a
    /// country, such as "in", gives an empty one and does not borrow US from the culture.
    /// </summary>
    [Theory]
    [InlineData(null, null, "pt_BR.UTF-8", "en-US", "PT", "BR")]
    [InlineData("de_DE.UTF-8", "fr_FR", "es_ES", "en-US", "DE", "DE")]
    [InlineData("", "fr_CA", "es_ES", "en-US", "FR", "CA")]
    [InlineData("C", "POSIX", "ja_JP.UTF-8@x", "en-US", "JA", "JP")]
    [InlineData(null, null, "br_br", "en-US", "BR", "BR")]
    [InlineData(null, null, "in", "en-US", "IN", "")]
    [InlineData(null, null, null, "id-ID", "ID", "ID")]
    [InlineData("C.UTF-8", null, null, "zh-Hant-TW", "ZH", "TW")]
    [InlineData(null, null, null, "sr-Latn", "SR", "")]
    [InlineData(null, null, null, "", "", "")]
    public void Language_and_country_come_from_the_first_locale_variable_then_the_culture(string? lcAll, string? lcMessages, string? lang, string culture, string language, string country)
    {
        using var t = new TestHost();
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // Replacing the reader keeps the locale of the machine that runs the test out of the
        // result.
        DesktopDevice.Current.ReadEnvironment = name => environment.GetValueOrDefault(name);
        DesktopDevice.Current.Culture = CultureInfo.GetCultureInfo(culture);
        AndroidNativeHelper helper = AndroidNativeHelper.ResetInstance();

        Assert.Equal((language, country), (helper.GetLanguageFromResources(), helper.GetCountryFormResources()));
    }

    [Fact]
    public void The_version_code_folds_the_version_and_can_be_set()
    {
        using var t = new TestHost();
        // Each part takes two decimal places: 1 * 10000 + 2 * 100 + 3 = 10203.
        Assert.Equal(10203, DesktopDevice.VersionCodeOf(new Version(1, 2, 3)));
        // Version(2, 0) reports its missing build as -1, which has to count as 0, or the result
        // would be 19999.
        Assert.Equal(20000, DesktopDevice.VersionCodeOf(new Version(2, 0)));
        DesktopDevice.Current.VersionCode = 42;
        Assert.Equal(42, AndroidNativeHelper.S.GetAppVersionCode());
    }

    [Fact]
    public void A_toast_reaches_the_registered_panel_and_a_failing_one_is_logged()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var shown = new List<(string, int)>();
        DesktopDevice.Current.ToastRequested += (message, duration) => shown.Add((message, duration));

        AndroidNativeHelper.S.ShowToast("saved");
        AndroidNativeHelper.S.ShowAndroidToast("long one", 1);
        // Handlers run in the order they were added, so the first still records "again" before
        // this one throws. The exception must end in the log, not in the caller.
        DesktopDevice.Current.ToastRequested += (_, _) => throw new InvalidOperationException("no panel");
        AndroidNativeHelper.S.ShowToast("again");

        Assert.Equal([("saved", 0), ("long one", 1), ("again", 0)], shown);
        Assert.Equal(["[Toast] saved", "[Toast] long one", "[Toast] again"], log.Texts(LogKind.Info));
        Assert.Equal("android toast:no panel", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Null leaves the setting unwritten, and a missing switch counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_buzz_vibrates_only_while_its_switch_is_on(int? state, bool vibrates)
    {
        using var t = new TestHost();
        if (state is int s)
        {
            Application.Settings.SetInt(CustomExtensions.BuzzStateKey, s);
        }

        using var log = new LogCapture();
        CustomExtensions.DoBuzz(30);

        Assert.Equal(vibrates ? ["[Vibration] vibrate 30 ms"] : [], log.Texts(LogKind.Info));
    }
}
