/*
 * Covers AudioClipData, a list of clips with a lookup by name, and UIClickSoundComponent, which
 * plays a sound when a control is used. The first tests build lists in memory from generated clips
 * and check sorting, lookup and additions before and after the name map exists. The asset tests
 * load a list from a JSON resource that names its clips by path. The last test clicks real
 * controls and looks among the playing sources for the expected clip.
 */
using System.Text;
using Engine.Assets;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Scene;
using Engine.UI;
using Nonogram.Testing;
using VarnokFramework.Audio;

namespace VarnokFramework.Tests.Shell;

/// <summary>Clip lists: ordering by the number in the name, lookups, additions, and the asset that names them.</summary>
public sealed class AudioClipDataTests
{
    /// <summary>
    /// Each call makes a new clip, so two with the same name are different objects and Assert.Same
    /// can tell them apart.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.FromBytes(name, AudioWorld.Wav(0.1))!;

    /// <summary>
    /// Only for lists without gaps: a null entry would throw here.
    /// </summary>
    private static string[] Names(AudioClipData data) => [.. data.audioClipList!.Select(c => c!.Name)];

    /// <summary>
    /// Numbers compare by value, so 10 follows 2, and -2 is read as negative. "a_b_3" counts as 3
    /// because only the last underscore matters. A name without a number, such as "plain", goes
    /// ahead of 1.
    /// </summary>
    [Theory]
    [InlineData("click_10,click_2,click_1", "click_1,click_2,click_10")]
    [InlineData("a_b_3,x_1,y_-2", "y_-2,x_1,a_b_3")]
    [InlineData("plain,click_2,click_1", "plain,click_1,click_2")]
    public void Sorting_orders_by_the_number_after_the_last_underscore(string input, string expected)
    {
        var data = new AudioClipData(input.Split(',').Select(Clip));
        data.SortAsFileName();
        Assert.Equal(expected.Split(','), Names(data));
    }

    [Fact]
    public void Find_builds_the_map_once_and_the_first_of_a_repeated_name_wins()
    {
        AudioClip first = Clip("click");
        // "click" stands at positions 0 and 2 with a null between them, so the lookup has to skip
        // the gap and keep the first.
        var data = new AudioClipData([first, null, Clip("click"), Clip("pop")]);

        Assert.Same(first, data.Find("click"));
        Assert.Null(data.Find("none"));
        Assert.Null(data.Find(null));
        // The null entry keeps its position, which puts "pop" at index 3. An index beyond the end
        // gives null.
        Assert.Same(data.GetAudioClip(3), data.Find("pop"));
        Assert.Null(data.GetAudioClip(9));
    }

    /// <summary>
    /// Both rows expect the same outcome, so an addition has to work whether it updates an existing
    /// map or the map is built afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Adding_keeps_the_listed_clips_and_skips_known_names(bool mapBuilt)
    {
        AudioClip old = Clip("old");
        var data = new AudioClipData([old, null]);
        if (mapBuilt)
        {
            Assert.Same(old, data.Find("old"));
        }

        data.AddAudioClip(Clip("a"));
        data.AddAudioClip(Clip("a"));
        data.AddAudioClip(Clip("old"));
        data.AddAudioClip(null);
        data.AddAudioClip(Clip("b"));

        // Of the five additions only "a" and "b" are kept: the second "a" and "old" are known
        // names, and null is ignored. The gap that was already in the list stays.
        Assert.Equal(["old", null, "a", "b"], data.audioClipList!.Select(c => c?.Name));
        Assert.Same(old, data.Find("old"));
        Assert.Equal("b", data.Find("b")!.Name);
        // A random pick can land on the null entry, so a missing name counts as valid here.
        Assert.Contains(data.GetRandomClip()?.Name, (string?[])["old", null, "a", "b"]);
        data.ClearAllData();
        Assert.True(data.isEmpty);
        Assert.Null(data.GetRandomClip());
    }

    [Fact]
    public void Adding_to_a_data_without_a_list_starts_one()
    {
        var data = new AudioClipData();
        data.AddAudioClip(Clip("a"));
        Assert.Equal(["a"], Names(data));
        Assert.Equal("a", data.Find("a")!.Name);
    }

    [Fact]
    public void The_asset_names_its_clips_among_the_resources()
    {
        using var w = new AudioWorld();
        // The names are resource paths without an extension, and the middle one has no file behind
        // it.
        File.WriteAllText(Path.Combine(w.Host.AssetsDir, "Resources", "Audio", "clicks.json"), """{"$config":"AudioClipData","m_AudioClips":["Audio/two","Audio/missing","Audio/one"]}""");
        using var log = new LogCapture();

        var data = Assert.IsType<AudioClipData>(BuiltinAssets.For(w.Host.World).Load("Audio/clicks"));

        // The missing clip leaves a null at its position instead of shortening the list, and is
        // reported by a single warning.
        Assert.Equal(3, data.audioClipList!.Count);
        Assert.Equal(2f, data.Find("Audio/two")!.Length, 3);
        Assert.Null(data.GetAudioClip(1));
        Assert.Single(log.Texts(LogKind.Warning));
    }

    [Fact]
    public void Mutated_assets_read_or_are_refused_without_an_error_escaping()
    {
        using var w = new AudioWorld();
        using var quiet = new LogCapture();
        byte[][] samples = [Encoding.UTF8.GetBytes("""{"$config":"AudioClipData","m_AudioClips":["Audio/two","Audio/one"]}""")];
        // Reads the mutated bytes straight from memory; a null or refused result is fine as long
        // as nothing is thrown.
        Fuzz.Run(samples, 300, 41, input => ConfigTypes.Read(input, "clicks.json", BuiltinAssets.For(w.Host.World)));
    }

    [Fact]
    public void A_click_component_plays_its_sound_or_the_default_and_complains_without_either()
    {
        using var w = new AudioWorld();
        var obj = new SceneObject("ok");
        Button button = obj.AddComponent<Button>();
        UIClickSoundComponent click = obj.AddComponent<UIClickSoundComponent>();
        click.soundName = AudioWorld.Name("one");
        using var log = new LogCapture();

        button.OnClick.Invoke();
        Assert.Contains(w.Sources(), s => s.Clip?.Name == "Audio/one" && s.IsPlaying);

        click.soundName = string.Empty;
        // The component's own name is cleared and no default is set yet, so there is nothing to
        // play and one error is logged.
        click.PlayToggleSound(true);
        Assert.Equal("sound name is null!!!", Assert.Single(log.Errors));

        try
        {
            // The default is static and shared by all such components, so the finally block clears
            // it for the tests that follow.
            UIClickSoundComponent.defaultSoundName = AudioWorld.Name("two");
            var toggleObj = new SceneObject("toggle");
            Toggle toggle = toggleObj.AddComponent<Toggle>();
            toggleObj.AddComponent<UIClickSoundComponent>();
            // Flipping the value is what raises the toggle's event. The component has no name of
            // its own, so the default clip is expected.
            toggle.IsOn = !toggle.IsOn;
            Assert.Contains(w.Sources(), s => s.Clip?.Name == "Audio/two" && s.IsPlaying);
        }
        finally
        {
            UIClickSoundComponent.defaultSoundName = string.Empty;
        }
    }
}
