/*
 * Turns text pictures into LevelSource objects and reports bad content as SourceFault entries, so
 * one refused source does not stop the others. ReadFolder loads the files and passes their texts
 * to ReadAll, which sends each through Read and then checks titles across the accepted levels.
 * Read judges a single text by itself, from title to shape to cells, and stops at its first fault.
 * Order matters throughout: levels keep the order in which their sources arrive.
 */
namespace LevelTool.Sources;

/// <summary>
/// Reads level sources. A source is a text file: its first line names the picture, each further
/// line is one line of the picture, one character per cell: '#' filled, '.' empty, '@' filled
/// and shown from the start, 'x' empty and shown from the start. The pictures of a folder are
/// ordered by file name.
/// </summary>
public static class LevelSourceReader
{
    public const string Extension = ".txt";

    /// <summary>
    /// These four characters are the whole alphabet of a picture. Read and IsCellLine each list
    /// them, so a new one has to go into both, and into the filled and given tests.
    /// </summary>
    public const char FilledCell = '#';
    public const char EmptyCell = '.';
    public const char GivenFilledCell = '@';
    public const char GivenEmptyCell = 'x';

    /// <summary>
    /// The size message in Read spells these numbers out, so the two change together.
    /// </summary>
    private static readonly int[] s_sizes = [5, 10, 15];

    /// <summary>Every "*.txt" source of a folder in file-name order, each title used once.</summary>
    public static LevelSourceSet ReadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder))
        {
            return new LevelSourceSet([], [new SourceFault(folder, 0, "no such folder of level sources")]);
        }

        string[] files = Directory.GetFiles(folder, "*" + Extension);
        // GetFiles promises no order, so the sort fixes both the level order and which of two
        // equal titles is kept. It is ordinal: "10.txt" comes before "2.txt".
        Array.Sort(files, StringComparer.Ordinal);
        List<(string File, string Text)> texts = [];
        List<SourceFault> faults = [];
        foreach (string file in files)
        {
            try
            {
                texts.Add((file, File.ReadAllText(file)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                faults.Add(new SourceFault(file, 0, $"unreadable: {ex.Message}"));
            }
        }

        LevelSourceSet set = ReadAll(texts);
        // Faults of unreadable files come first, then those of content, so the combined list is
        // not in file-name order.
        return new LevelSourceSet(set.Levels, [.. faults, .. set.Faults]);
    }

    /// <summary>Sources given as (file name, text), in the order given.</summary>
    public static LevelSourceSet ReadAll(IEnumerable<(string File, string Text)> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        List<LevelSource> levels = [];
        List<SourceFault> faults = [];
        // Maps a title to the file that first used it, for the message below. "Cat" and "cat"
        // clash; a refused source does not reserve its title.
        Dictionary<string, string> titles = new(StringComparer.OrdinalIgnoreCase);
        if (!sources.Any())
        {
            faults.Add(new SourceFault("(levels)", 0, "no level sources"));
        }

        foreach ((string file, string text) in sources)
        {
            LevelSource? level = Read(file, text, out SourceFault? fault);
            if (level is null)
            {
                // Read sets a fault on each path that returns null, which the "!" relies on.
                faults.Add(fault!);
            }
            else if (titles.TryGetValue(level.Title, out string? first))
            {
                faults.Add(new SourceFault(file, 1, $"the title \"{level.Title}\" is already used by {first}"));
            }
            else
            {
                titles.Add(level.Title, file);
                levels.Add(level);
            }
        }

        return new LevelSourceSet(levels, faults);
    }

    /// <summary>One source, or null with the first fault found in it.</summary>
    public static LevelSource? Read(string file, string text, out SourceFault? fault)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        int last = lines.Length;
        // Drops blank lines at the end only: "Cat\n#.\n" splits into three entries and last
        // becomes 2. A blank line further up is kept and refused below.
        while (last > 0 && lines[last - 1].Trim().Length == 0)
        {
            last--;
        }

        fault = null;
        string title = last > 0 ? lines[0].Trim() : "";
        if (title.Length == 0)
        {
            fault = new SourceFault(file, 1, "the first line must name the picture");
            return null;
        }

        // A first line made only of cell characters means the title was left out, so "xx" cannot
        // be a title. The empty title is handled first because All is true for an empty string.
        if (IsCellLine(title))
        {
            fault = new SourceFault(file, 1, "the first line must name the picture, not hold cells");
            return null;
        }

        int size = last - 1;
        if (size == 0)
        {
            fault = new SourceFault(file, 2, "empty picture: no lines of cells after the title");
            return null;
        }

        List<bool> filled = [];
        List<bool> given = [];
        int width = -1;
        for (int l = 1; l < last; l++)
        {
            // Trailing white space is ignored, but a leading space stays and is refused as an
            // unknown character.
            string cells = lines[l].TrimEnd();
            int lineNumber = l + 1;
            if (cells.Length == 0)
            {
                fault = new SourceFault(file, lineNumber, "blank line inside the picture");
                return null;
            }

            for (int c = 0; c < cells.Length; c++)
            {
                char ch = cells[c];
                if (ch is not (FilledCell or EmptyCell or GivenFilledCell or GivenEmptyCell))
                {
                    fault = new SourceFault(file, lineNumber, $"unknown character '{ch}' in column {c + 1}; cells are '{FilledCell}' filled, '{EmptyCell}' empty, '{GivenFilledCell}' or '{GivenEmptyCell}' shown from the start");
                    return null;
                }

                // Both lists grow together in reading order, which yields the line * size + row
                // index. '@' adds true and true, 'x' adds false and true.
                filled.Add(ch is FilledCell or GivenFilledCell);
                given.Add(ch is GivenFilledCell or GivenEmptyCell);
            }

            if (width < 0)
            {
                width = cells.Length;
            }
            else if (cells.Length != width)
            {
                fault = new SourceFault(file, lineNumber, $"ragged picture: {cells.Length} cells in this line, {width} in the first");
                return null;
            }
        }

        // Every line has the same width by now, so this leaves only squares of a listed size, and
        // both lists hold the size * size cells that the LevelSource constructor demands.
        if (width != size || Array.IndexOf(s_sizes, size) < 0)
        {
            fault = new SourceFault(file, 2, $"the picture is {width} x {size}; a level is 5 x 5, 10 x 10 or 15 x 15");
            return null;
        }

        if (!filled.Contains(true))
        {
            fault = new SourceFault(file, 2, "empty picture: no filled cell");
            return null;
        }

        return new LevelSource(file, title, size, [.. filled], [.. given]);
    }

    private static bool IsCellLine(string text) =>
        text.All(ch => ch is FilledCell or EmptyCell or GivenFilledCell or GivenEmptyCell);
}
