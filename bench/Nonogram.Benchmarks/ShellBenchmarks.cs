using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using Engine.UI;
using VarnokFramework.Audio;
using VarnokFramework.Localisation;
using VarnokFramework.Native;
using VarnokFramework.Res;

namespace Nonogram.Benchmarks;

/// <summary>
/// The shipped string tables and sounds: choosing the language and loading all seven tables, two
/// language changes with 200 translating widgets on screen, and starting and stopping 100 sound
/// effects on the silent device (and the one frame that removes the sources of units the pool drops).
/// </summary>
[MemoryDiagnoser]
public class ShellBenchmarks
{
    private const int Widgets = 200;
    private const int Sounds = 100;
    private static readonly AllLanguage[] s_languages =
    [
        AllLanguage.English, AllLanguage.Spanish, AllLanguage.Indonesian, AllLanguage.Portuguese,
        AllLanguage.French, AllLanguage.German, AllLanguage.Japanese,
    ];

    private readonly int[] m_ids = new int[Sounds];
    private string m_dir = string.Empty;
    private HeadlessHost? m_host;

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-shell-" + Guid.NewGuid().ToString("N"));
        EngineLog.WriteToConsole = false;
        m_host = new HeadlessHost(AppFolders.UnderDataDir(m_dir, Path.Combine(AppContext.BaseDirectory, "assets")));
        DesktopDevice.Current.Language = "en";
        FileMgr.ResetInstance();
        ResMgr.S!.Init();
        I18NMgr.S.Init();
        for (int i = 0; i < Widgets; i++)
        {
            var obj = new SceneObject("Text" + i);
            obj.AddComponent<Text>();
            obj.AddComponent<AutoTranslateText>().SetKeyValue(i % 2 == 0 ? "guide_welcome" : "version", [i]);
        }

        // The clip stays held between runs, as the game's click does.
        AudioMgr.S!.PlayBg("Resources/Audio/click", loop: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Dispose();
        Directory.Delete(m_dir, recursive: true);
    }

    [Benchmark]
    public int InitAndLoadAllTables()
    {
        I18NMgr mgr = I18NMgr.ResetInstance();
        mgr.Init();
        foreach (AllLanguage lan in s_languages)
        {
            mgr.LoadLanguageConfig(lan);
        }

        return mgr.GetFormatLanguageStr(AllLanguage.Japanese, "start").Length;
    }

    [Benchmark]
    public void TwoLanguageChangesWith200Widgets()
    {
        I18NMgr.S.ChangeLanguage(AllLanguage.German);
        I18NMgr.S.ChangeLanguage(AllLanguage.English);
    }

    [Benchmark]
    public void StartAndStop100Sounds()
    {
        AudioMgr player = AudioMgr.S!;
        for (int i = 0; i < Sounds; i++)
        {
            m_ids[i] = player.PlaySound("Resources/Audio/click");
        }

        for (int i = 0; i < Sounds; i++)
        {
            player.Stop(m_ids[i]);
        }

        // The sources of units the full pool drops go at the end of a frame.
        m_host!.Step();
    }
}
