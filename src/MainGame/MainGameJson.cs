using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using MainGame.Level;
using VarnokFramework.Data;

namespace MainGame;

/// <summary>
/// The game's JSON record types, generated at build time for the native game and registered with
/// <see cref="JsonHelper"/> as soon as the game's code is first used (the context itself is made
/// when JSON is first read or written, off the way to the window when that is the levels read ahead).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(LevelConfigs))]
[JsonSerializable(typeof(LevelConfig))]
[JsonSerializable(typeof(ConfigLine))]
[JsonSerializable(typeof(SaveStateData))]
internal sealed partial class MainGameJson : JsonSerializerContext
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "Registering the record types before any of them is read is the point.")]
    internal static void Register() => JsonHelper.AddTypeInfoResolver(static () => Default);
}
