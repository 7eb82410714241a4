using System.Text.Json;
using VarnokFramework;

namespace MainGame;

/// <summary>
/// Reads and writes the level asset and the saved board state. The JSON settings live here
/// alone so that the records can move to another reader without touching their callers.
/// </summary>
public static class LevelJson
{
    // Public fields by exact name; unknown members are skipped and missing ones keep the
    // record's defaults. The default writer emits no white space, which is the saved form.
    private static readonly JsonSerializerOptions s_options = new() { IncludeFields = true };

    /// <summary>The compact JSON of a record.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, s_options);

    /// <summary>
    /// The level asset read from its text, or null (with an error in the log naming
    /// <paramref name="source"/> and the fault) when it is not valid JSON of that shape.
    /// </summary>
    public static LevelConfigs? ReadConfigs(string? json, string source)
    {
        LevelConfigs? configs = Read<LevelConfigs>(json, source);
        if (configs is null)
        {
            return null;
        }

        configs.AllLevels ??= [];
        configs.AllLevels.RemoveAll(level => level is null);
        foreach (LevelConfig level in configs.AllLevels)
        {
            level.Answer = Grid(level.Answer);
            level.State = Grid(level.State);
        }

        return configs;
    }

    /// <summary>A saved board state read from its text, or null (with an error in the log) when unreadable.</summary>
    public static SaveStateData? ReadSaveState(string? json, string source)
    {
        SaveStateData? state = Read<SaveStateData>(json, source);
        if (state is not null)
        {
            state.SaveState = Grid(state.SaveState);
        }

        return state;
    }

    private static T? Read<T>(string? json, string source)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.e($"{source}: no JSON text");
            return null;
        }

        try
        {
            T? value = JsonSerializer.Deserialize<T>(json, s_options);
            if (value is null)
            {
                Log.e($"{source}: the JSON holds null, expected an object");
            }

            return value;
        }
        catch (JsonException ex)
        {
            Log.e($"{source}: unreadable JSON: {ex.Message}");
            return null;
        }
    }

    // An explicit null in the file reads as an empty list, like a missing member.
    private static List<ConfigLine> Grid(List<ConfigLine>? lines)
    {
        lines ??= [];
        for (int i = 0; i < lines.Count; i++)
        {
            lines[i] ??= new ConfigLine();
            lines[i].Line ??= [];
        }

        return lines;
    }
}
