/*
 * Sets up a host, a device language and a new localisation manager, and lets tests write string
 * tables as files under the host's resource folder, where the manager finds them.
 */
using System.Text.Json;
using Nonogram.Testing;
using VarnokFramework.Core.Events;
using VarnokFramework.Localisation;
using VarnokFramework.Native;

namespace VarnokFramework.Tests.Shell;

/// <summary>A host whose built-in resources hold small string tables, a device locale, and a fresh localisation manager.</summary>
internal sealed class I18NFixture : IDisposable
{
    public I18NFixture(string deviceLanguage = "en", string? assetsDir = null)
    {
        Host = new TestHost(assetsDir: assetsDir);
        DesktopDevice.Current.Language = deviceLanguage;
        EnumEventSystem.ResetInstance();
        // Init is left to the test, so tables, saved settings and run options can be put in place
        // first.
        Mgr = I18NMgr.ResetInstance();
    }

    public TestHost Host { get; }

    public I18NMgr Mgr { get; }

    /// <summary>
    /// Writes a list of objects, not a map: ("start", "Start") becomes
    /// {"key":"start","data":"Start"}, and a repeated key stays in the file twice.
    /// </summary>
    public static string Json(params (string Key, string Data)[] entries) =>
        JsonSerializer.Serialize(entries.Select(e => new Dictionary<string, string> { ["key"] = e.Key, ["data"] = e.Data }));

    public I18NFixture Table(AllLanguage lan, string json)
    {
        string dir = Path.Combine(Host.AssetsDir, "Resources", "Localization", lan.ToString());
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "strings.json"), json);
        return this;
    }

    public I18NFixture Table(AllLanguage lan, params (string Key, string Data)[] entries) => Table(lan, Json(entries));

    public void Dispose()
    {
        Host.Dispose();
    }
}
