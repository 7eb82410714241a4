using App.Scenes;
using Engine;
using Nonogram.Testing;
using VarnokFramework;

namespace App.Tests;

public sealed class ShellSceneTests
{
    [Fact]
    public void ALanguageButtonRetranslatesTheScreenAndTheSwitchesAndPlayButtonsDriveThePlayer()
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        FileMgr.ResetInstance();
        EnumEventSystem.ResetInstance();
        DesktopDevice.Current.Language = "en";
        using var log = new LogCapture();
        ShellSandbox sandbox = ShellScene.Build(t.World);
        t.Host.Step();
        Text title = Find(t, "Title");
        Assert.Equal(("Nonogram", "English"), (title.Value, sandbox.Current!.Value));

        // German is the sixth button: its centre at (560 + 230, 512 + 48) canvas units, half that in pixels.
        t.Host.Tap(395, 280);
        t.Host.Step();
        Assert.Equal(("Nonogramm", "Deutsch", "Weiterspielen"), (title.Value, sandbox.Current.Value, Find(t, "Sample_continue").Value));
        Assert.Equal("German", Application.Settings.GetString("save_lan"));
        Assert.Equal("Sound: An", sandbox.SoundLabel!.Value);

        sandbox.ToggleSound();
        Assert.Equal(("Sound: Aus", false), (sandbox.SoundLabel.Value, AudioMgr.S!.isSoundEnable));
        sandbox.Play("music");
        Assert.Equal("Resources/Audio/music", AudioMgr.S.GetBGUnit().audioName);
        Assert.True(AudioMgr.S.GetBGUnit().audioSource!.IsPlaying);
        sandbox.Play("music");
        Assert.Null(AudioMgr.S.GetBGUnit().audioName);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EveryShippedSoundPlaysThroughThePlayer()
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        FileMgr.ResetInstance();
        ResMgr.S!.Init();
        using var log = new LogCapture();
        foreach (string sound in ShellScene.Sounds)
        {
            int id = AudioMgr.S!.PlaySound("Resources/Audio/" + sound);
            Assert.True(id > 0, sound);
            AudioMgr.AudioUnit unit = AudioMgr.AudioUnit.GetAudioUnitByID(id)!;
            Assert.InRange(unit.GetAudioClipLength(), 0.25f, 30f);
        }

        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ARunWithLangAndMuteStoresNeitherTheLanguageNorTheSwitches()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nonogram-shell-" + Guid.NewGuid().ToString("N"));
        try
        {
            (int exit, string output) = ProgramRunner.Run(window: false, "--headless", "--frames", "3", "--scene", "shell", "--lang", "FR", "--mute", "--data-dir", dir);

            Assert.True(exit == 0, output);
            Assert.Contains("[language]=French", output, StringComparison.Ordinal);
            Assert.Contains("[AudioMgr] sound and music off for this run", output, StringComparison.Ordinal);
            string settings = AppFolders.Resolve(Program.Name, Program.VariablePrefix, dir, null).SettingsFile;
            string stored = File.Exists(settings) ? File.ReadAllText(settings) : string.Empty;
            Assert.DoesNotContain("save_lan", stored, StringComparison.Ordinal);
            Assert.DoesNotContain(AudioMgr.SOUND_STATE_RECORD_KEY, stored, StringComparison.Ordinal);
            Assert.DoesNotContain(AudioMgr.MUSIC_STATE_RECORD_KEY, stored, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static Text Find(TestHost t, string name) =>
        t.World.FindComponents<Text>().First(text => text.SceneObject.Name == name);
}
