/*
 * Registers readers for the tests' two configuration types with ConfigTypes: TestConfig goes
 * through the source-generated contract, OtherConfig through a hand-written function that turns
 * clip names into AudioClip objects.
 */
using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Audio;

namespace Engine.Tests.Assets;

[JsonSerializable(typeof(TestConfig))]
internal sealed partial class TestConfigJson : JsonSerializerContext
{
    /// <summary>Registers the tests' configuration types once.</summary>
    public static void RegisterAll()
    {
        ConfigTypes.Register("TestConfig", Default.TestConfig);
        ConfigTypes.Register("OtherConfig", static (json, assets) =>
        {
            var config = new OtherConfig();
            // A missing clips property, or one that is no array, gives null; an empty array gives
            // a config without clips.
            if (!json.TryGetProperty("clips", out System.Text.Json.JsonElement clips) || clips.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                return null;
            }

            foreach (System.Text.Json.JsonElement name in clips.EnumerateArray())
            {
                // A name that finds no AudioClip is skipped, so the list may be shorter than the
                // array.
                if (assets.Find(name.GetString()!, typeof(AudioClip)) is AudioClip clip)
                {
                    config.Clips.Add(clip);
                }
            }

            return config;
        });
    }
}
