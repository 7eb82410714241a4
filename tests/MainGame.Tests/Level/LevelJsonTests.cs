/*
 * Pins down the JSON that LevelJson writes and how tolerant it is when reading. Saved states must
 * come out as exact compact text and read back equal, assets may have unknown or missing members,
 * and unreadable text must give null plus a logged error that begins with the source name passed
 * in.
 */
using Engine.Diagnostics;
using MainGame.Level;
using Nonogram.Testing;

namespace MainGame.Tests.Level;

public class LevelJsonTests
{
    /// <summary>
    /// Each line gets its own array, so setting one cell leaves the other lines at zero.
    /// </summary>
    private static SaveStateData Zeros(int size) => new()
    {
        SaveState = [.. Enumerable.Range(0, size).Select(_ => new ConfigLine(new int[size]))],
    };

    [Fact]
    public void Saved_state_is_compact_json_of_lines()
    {
        SaveStateData state = Zeros(5);
        state.SaveState[0].Line[0] = 1;

        string json = LevelJson.ToJson(state);

        // The whole text is compared, so renaming or reordering members, or leaving out an empty
        // Mistakes, fails here.
        Assert.Equal(
            """{"SaveState":[{"Line":[1,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]}],"Mistakes":[]}""",
            json);
        SaveStateData back = LevelJson.ReadSaveState(json, "GameState")!;
        Assert.Equal(5, back.SaveState.Count);
        Assert.Equal([1, 0, 0, 0, 0], back.SaveState[0].Line);
        Assert.All(back.SaveState.Skip(1), line => Assert.Equal([0, 0, 0, 0, 0], line.Line));
    }

    [Fact]
    public void Asset_members_match_by_name_ignore_unknown_and_default_missing()
    {
        // The third level shows that names match by case: "id" and "answer" are ignored, so Id
        // stays 0 and Answer empty. Its null State, like the absent one of the second level, reads
        // as an empty list.
        const string Json = """
            {
              "Version": 3,
              "AllLevels": [
                { "Id": 2, "Name": "Dot", "Answer": [ { "Line": [0, 1], "Colour": "red" } ], "State": [ { "Line": [0, 1] } ] },
                { "Id": 1, "Answer": [ { "Line": [1, 1] }, {} ] },
                { "id": 9, "answer": [ { "Line": [1] } ], "State": null }
              ]
            }
            """;

        LevelConfigs configs = LevelJson.ReadConfigs(Json, "AllConfigs")!;

        // The levels keep the order of the file and are not sorted by Id.
        Assert.Equal([2, 1, 0], configs.AllLevels.Select(l => l.Id));
        Assert.Equal([0, 1], configs.AllLevels[0].Answer[0].Line);
        Assert.Equal([0, 1], configs.AllLevels[0].State[0].Line);
        Assert.Empty(configs.AllLevels[1].State);
        Assert.Empty(configs.AllLevels[1].Answer[1].Line);
        Assert.Empty(configs.AllLevels[2].Answer);
        Assert.Empty(configs.AllLevels[2].State);
    }

    /// <summary>
    /// Covers empty text, a JSON null, a string and a fraction where whole numbers belong, and text
    /// that is cut off.
    /// </summary>
    [Theory]
    [InlineData("", "no JSON text")]
    [InlineData("null", "unreadable JSON, expected an object")]
    [InlineData("{\"AllLevels\":[{\"Id\":\"one\"}]}", "unreadable JSON")]
    [InlineData("{\"AllLevels\":[{\"Id\":1,\"Answer\":[{\"Line\":[1.5]}]}]}", "unreadable JSON")]
    [InlineData("{\"AllLevels\":[", "unreadable JSON")]
    public void Unreadable_asset_gives_null_and_an_error_naming_the_source(string json, string fault)
    {
        using var log = new LogCapture();

        LevelConfigs? configs = LevelJson.ReadConfigs(json, "AllConfigs");

        Assert.Null(configs);
        // Last throws when nothing was logged, so a silent null fails too.
        string error = log.Errors.Last();
        Assert.StartsWith("AllConfigs: ", error, StringComparison.Ordinal);
        Assert.Contains(fault, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Unreadable_saved_state_gives_null_and_an_error()
    {
        using var log = new LogCapture();

        Assert.Null(LevelJson.ReadSaveState("{\"SaveState\":[{\"Line\":[1,0", "GameState"));
        Assert.Contains(log.Errors, e => e.StartsWith("GameState: unreadable JSON", StringComparison.Ordinal));
        // The parse failure must be reported as an error entry and not as a logged exception.
        Assert.DoesNotContain(log.Entries, e => e.Kind == LogKind.Exception);
    }
}
