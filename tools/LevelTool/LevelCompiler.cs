/*
 * Turns level sources into the asset in two steps: Compile builds the config objects, and
 * ToAssetText lays them out as JSON. The brackets, commas and indentation are written by hand,
 * with "\n" on every platform; only the single grid lines go through LevelJson.
 */
using System.Text;
using LevelTool.Sources;
using MainGame.Defines;
using MainGame.Level;

namespace LevelTool;

/// <summary>Turns level sources into the level asset, numbered 1 to N in source order.</summary>
public static class LevelCompiler
{
    public static LevelConfigs Compile(IReadOnlyList<LevelSource> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        LevelConfigs configs = new();
        for (int i = 0; i < levels.Count; i++)
        {
            LevelSource level = levels[i];
            // The id is the place in the list, so a source inserted in the middle renumbers all
            // levels after it.
            LevelConfig config = new() { Id = i + 1 };
            for (int line = 0; line < level.Size; line++)
            {
                ConfigLine answer = new();
                ConfigLine state = new();
                for (int row = 0; row < level.Size; row++)
                {
                    int cell = (line * level.Size) + row;
                    answer.Line.Add((int)(level.Filled[cell] ? InputType.Square : InputType.Cross));
                    // State says only whether the cell is given, for filled and empty cells alike;
                    // which of the two it is stands in the answer.
                    state.Line.Add(level.Given[cell] ? 1 : 0);
                }

                config.Answer.Add(answer);
                config.State.Add(state);
            }

            configs.AllLevels.Add(config);
        }

        return configs;
    }

    /// <summary>
    /// The text of the asset: standard JSON, laid out with one picture line per text line so
    /// that a change to a level reads as a small diff.
    /// </summary>
    public static string ToAssetText(LevelConfigs configs)
    {
        ArgumentNullException.ThrowIfNull(configs);
        StringBuilder text = new();
        text.Append("{\n  \"AllLevels\": [");
        for (int i = 0; i < configs.AllLevels.Count; i++)
        {
            LevelConfig level = configs.AllLevels[i];
            // The comma goes before each item but the first, since JSON allows none after the
            // last.
            text.Append(i == 0 ? "\n" : ",\n");
            text.Append("    {\n      \"Id\": ").Append(level.Id).Append(",\n");
            AppendGrid(text, "Answer", level.Answer);
            text.Append(",\n");
            AppendGrid(text, "State", level.State);
            text.Append("\n    }");
        }

        text.Append("\n  ]\n}\n");
        return text.ToString();
    }

    /// <summary>
    /// Ends without a newline or comma, so that the caller can put a comma between two grids and
    /// none after the second.
    /// </summary>
    private static void AppendGrid(StringBuilder text, string name, List<ConfigLine> grid)
    {
        text.Append("      \"").Append(name).Append("\": [");
        for (int i = 0; i < grid.Count; i++)
        {
            text.Append(i == 0 ? "\n        " : ",\n        ").Append(LevelJson.ToJson(grid[i]));
        }

        text.Append("\n      ]");
    }
}
