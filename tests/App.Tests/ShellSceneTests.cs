/*
 * Checks the shell scene, a page of language buttons, sound switches and play buttons, at three
 * levels. Two tests work in-process on a TestHost with the shipped assets and look at labels,
 * settings and the audio player. One runs the program headless and reads what it stored, and one
 * opens a real window on each backend and samples pixels of its screenshot. The in-process tests
 * reset static managers after making the host, and those that run the program give it a folder of
 * its own and delete it afterwards.
 */
using App.Scenes;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Storage;
using Engine.UI;
using Nonogram.Testing;
using VarnokFramework.Audio;
using VarnokFramework.Core.Events;
using VarnokFramework.Native;
using VarnokFramework.Res;

namespace App.Tests;

public sealed class ShellSceneTests
{
    [Fact]
    public void ALanguageButtonRetranslatesTheScreenAndTheSwitchesAndPlayButtonsDriveThePlayer()
    {
        using var t = new TestHost(assetsDir: Path.Combine(AppContext.BaseDirectory, "assets"));
        // The managers are static and outlive a test, so an instance left by an earlier one is
        // dropped before this world uses it.
        FileMgr.ResetInstance();
        EnumEventSystem.ResetInstance();
        DesktopDevice.Current.Language = "en";
        // Capture starts before the scene is built, so errors logged while building count in the
        // final check too.
        using var log = new LogCapture();
        ShellSandbox sandbox = ShellScene.Build(t.World);
        t.Host.Step();
        Text title = Find(t, "Title");
        Assert.Equal(("Nonogram", "English"), (title.Value, sandbox.Current!.Value));

        // German is the sixth button: its centre at (560 + 230, 512 + 48) canvas units, half that in pixels.
        t.Host.Tap(395, 280);
        t.Host.Step();
        // title is the object found before the tap, so the text must have changed in place; a
        // rebuilt screen would leave this one in English.
        Assert.Equal(("Nonogramm", "Deutsch", "Weiterspielen"), (title.Value, sandbox.Current.Value, Find(t, "Sample_continue").Value));
        Assert.Equal("German", Application.Settings.GetString("save_lan"));
        Assert.Equal("Sound: An", sandbox.SoundLabel!.Value);

        // Called on the sandbox directly, not by a tap, so this part checks what the switch does
        // and not where it lies.
        sandbox.ToggleSound();
        Assert.Equal(("Sound: Aus", false), (sandbox.SoundLabel.Value, AudioMgr.S!.isSoundEnable));
        // Sound is off by now and music must still play, as each has its own switch. A second Play
        // of the same track stops it and clears the name.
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
        // No scene is built in this test, so it calls Init itself before the first sound is asked
        // for.
        ResMgr.S!.Init();
        using var log = new LogCapture();
        foreach (string sound in ShellScene.Sounds)
        {
            int id = AudioMgr.S!.PlaySound("Resources/Audio/" + sound);
            // A positive id means that the sound was started; the sound's name is the failure
            // message, as the loop covers many.
            Assert.True(id > 0, sound);
            AudioMgr.AudioUnit unit = AudioMgr.AudioUnit.GetAudioUnitByID(id)!;
            // The bounds catch a clip that decoded to almost nothing or to an absurd length.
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
            // This line and the next prove that both options took effect, so the missing keys
            // below mean "not stored" and not "ignored". The language code was given in capitals.
            Assert.Contains("[language]=French", output, StringComparison.Ordinal);
            Assert.Contains("[AudioMgr] sound and music off for this run", output, StringComparison.Ordinal);
            string settings = AppFolders.Resolve(Program.Name, Program.VariablePrefix, dir, null).SettingsFile;
            // If no settings file was written, nothing was stored, which is a pass here as well.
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

    [Theory]
    [MemberData(nameof(ProgramRunner.Backends), MemberType = typeof(ProgramRunner))]
    public void TheWindowShowsTheRunLanguageChosenAndEveryLanguageLineInInk(string backend)
    {
        string dir = Path.Combine(Path.GetTempPath(), "nonogram-shell-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The picture and the data folder share one parent, so a single delete in the finally
            // block removes both.
            string shot = Path.Combine(dir, "shell.png");
            (int exit, string output) = ProgramRunner.Run(window: true, "--backend", backend, "--scene", "shell", "--lang", "ja", "--screenshot", shot, "--frames", "20", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(exit == 0, output);
            Assert.DoesNotContain("has no glyph", output, StringComparison.Ordinal);
            PngImage image = PngImage.Load(shot);

            // Button centres in pixels (half the canvas units): English first, Japanese seventh.
            Assert.Equal(Rgb(ShellScene.ButtonColor), image[60, 164]);
            // The buttons stand two to a row with rows 58 pixels apart, so the seventh opens the
            // fourth row: 164 + 3 x 58 = 338. English must be unlit because --lang ja chose
            // another.
            Assert.Equal(Rgb(ShellScene.ChosenColor), image[60, 338]);

            // The seven lines at the bottom each carry ink.
            for (int line = 0; line < 7; line++)
            {
                // Lines are 26 pixels apart and 20 rows of each are read, which leaves a gap of 6
                // so that one line's ink is not counted for the next. The last band is rows 885 to
                // 904.
                int top = 729 + (line * 26);
                int dark = 0;
                for (int y = top; y < top + 20; y++)
                {
                    for (int x = 30; x < 250; x++)
                    {
                        (byte r, byte g, byte b) = image[x, y];
                        // A pixel counts as ink when all three channels are below 120, so light
                        // backgrounds and strongly coloured pixels are left out.
                        dark += r < 120 && g < 120 && b < 120 ? 1 : 0;
                    }
                }

                // The band holds 20 x 220 = 4400 pixels; more than 60 dark ones rules out an empty
                // line or a few stray dots.
                Assert.True(dark > 60, $"line {line} should have ink, found {dark} dark pixels");
            }
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Alpha is dropped because a screenshot pixel is read as three channels.
    /// </summary>
    private static (byte R, byte G, byte B) Rgb(Color color) => (color.R, color.G, color.B);

    /// <summary>
    /// Takes the first match, and throws if no text has that name.
    /// </summary>
    private static Text Find(TestHost t, string name) =>
        t.World.FindComponents<Text>().First(text => text.SceneObject.Name == name);
}
