using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using VarnokFramework;

namespace MainGame;

/// <summary>The game's records for the framework's JSON reader and writer, without reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelConfigs))]
[JsonSerializable(typeof(LevelConfig))]
[JsonSerializable(typeof(ConfigLine))]
[JsonSerializable(typeof(SaveStateData))]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(UserData))]
internal sealed partial class MainGameJson : JsonSerializerContext
{
#pragma warning disable CA2255 // the records must be known before the first of them is read, whoever reads it
    [ModuleInitializer]
    internal static void RegisterRecords() => JsonHelper.Register(Default);
#pragma warning restore CA2255
}
