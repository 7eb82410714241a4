using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using VarnokFramework;

namespace MainGame;

/// <summary>The game's saved records and level files, written out at build time so the published build needs no reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(LevelConfigs))]
[JsonSerializable(typeof(SaveStateData))]
internal sealed partial class MainGameJson : JsonSerializerContext
{
#pragma warning disable CA2255 // a save or level read anywhere must find these contracts, before the classes are first touched
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => JsonHelper.AddTypeInfoResolver(Default);
}
