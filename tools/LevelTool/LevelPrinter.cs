using System.Text;
using LevelTool.Solving;
using LevelTool.Sources;

namespace LevelTool;

/// <summary>
/// Draws a level with its clues as terminal text: row clues stacked above, line clues to the left.
/// Columns are two characters wide, or wider when a row clue has more digits, so that every clue
/// number stands apart from its neighbours.
/// </summary>
public static class LevelPrinter
{

    /// <summary>The picture, or with <paramref name="open"/> the cells line logic leaves undecided drawn as '?'.</summary>
    public static string Render(LevelSource level, IReadOnlyCollection<int>? open = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        Puzzle puzzle = level.ToPuzzle();
        int n = level.Size;
        string[] lineClues = [.. puzzle.LineClues.Select(Clue)];
        int margin = lineClues.Max(c => c.Length) + 1;
        int depth = puzzle.RowClues.Max(c => Math.Max(c.Length, 1));
        int width = 1 + puzzle.RowClues.Max(c => c.Length == 0 ? 1 : c.Max(run => Digits(run)));
        width = Math.Max(width, 2);
        string filled = new('█', width);
        string empty = "·".PadLeft(width);
        string unsettled = "?".PadLeft(width);

        StringBuilder text = new();
        for (int d = 0; d < depth; d++)
        {
            text.Append(' ', margin + 1);
            foreach (int[] clue in puzzle.RowClues)
            {
                int[] runs = clue.Length == 0 ? [0] : clue;
                int at = d - (depth - runs.Length);
                text.Append(at >= 0 ? runs[at].ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(width) : new string(' ', width));
            }

            text.Append('\n');
        }

        text.Append(' ', margin).Append('+').Append('-', width * n).Append('\n');
        for (int line = 0; line < n; line++)
        {
            text.Append(lineClues[line].PadLeft(margin - 1)).Append(" |");
            for (int row = 0; row < n; row++)
            {
                int cell = (line * n) + row;
                text.Append(open is not null && open.Contains(cell) ? unsettled : level.Filled[cell] ? filled : empty);
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static int Digits(int run) => run.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;

    private static string Clue(int[] runs) => runs.Length == 0 ? "0" : string.Join(' ', runs);
}
