using VarnokFramework;
using VarnokFramework.Data;

namespace MainGame.Level;

/// <summary>
/// Reads and writes the level asset and the saved board state through the framework's JSON
/// reader (public fields by exact name, unknown members skipped, missing ones defaulted), and
/// makes what it reads safe to index: no null lists, and a log line that names the file.
/// </summary>
public static class LevelJson
{
    /// <summary>The compact JSON of a record (no white space: the saved form).</summary>
    public static string ToJson<T>(T value)
        where T : class => JsonHelper.ToJson(value);

    /// <summary>
    /// The level asset read from its text, or null (with an error in the log naming
    /// <paramref name="source"/> and the fault) when it is not valid JSON of that shape.
    /// </summary>
    public static LevelConfigs? ReadConfigs(string? json, string source)
    {
        LevelConfigs? configs = Read<LevelConfigs>(json, source);
        return configs is null ? null : Normalised(configs);
    }

    /// <summary>
    /// The level asset read from its UTF-8 bytes as <see cref="ReadConfigs"/> reads its text, or
    /// null without a word in the log when they do not read (the caller then reads the text, which
    /// says why). Safe on any thread: the levels are read ahead while the window opens.
    /// </summary>
    public static LevelConfigs? TryReadConfigsQuietly(byte[] utf8) =>
        System.Text.Unicode.Utf8.IsValid(utf8) && JsonHelper.TryToObjectQuietly(utf8, out LevelConfigs? configs) ? Normalised(configs) : null;

    private static LevelConfigs Normalised(LevelConfigs configs)
    {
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
            state.Mistakes = Grid(state.Mistakes);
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

        T? value = JsonHelper.ToObject<T>(json);
        if (value is null)
        {
            // The reader has logged why; this line says which file it was.
            Log.e($"{source}: unreadable JSON, expected an object");
        }

        return value;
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
