using MainGame.Defines;

namespace MainGame.Level;

/// <summary>One level: its number, its picture and the cells that start resolved.</summary>
public sealed class LevelConfig
{
    /// <summary>The level number, 1 for the first level.</summary>
    public int Id;

    /// <summary>The picture, N lines of N values (0 empty, 1 filled). N is the board size.</summary>
    public List<ConfigLine> Answer = [];

    /// <summary>Same shape as <see cref="Answer"/>; 1 marks a cell that starts resolved.</summary>
    public List<ConfigLine> State = [];

    /// <summary>
    /// A deep copy: the lists of the store's own record must never reach a caller, who will
    /// write resolved flags into them.
    /// </summary>
    public LevelConfig Copy() => new()
    {
        Id = Id,
        Answer = ConfigLine.CopyAll(Answer),
        State = ConfigLine.CopyAll(State),
    };

    /// <summary>
    /// What is wrong with the record's shape, or null when the board can be built from it: N lines
    /// of N values in <see cref="Answer"/> (N is 5, 10 or 15), answers 0 or 1, and a
    /// <see cref="State"/> of the same shape.
    /// </summary>
    public string? FindShapeFault()
    {
        int size = Answer?.Count ?? 0;
        if (size is not (5 or 10 or 15))
        {
            return $"level {Id}: Answer has {size} lines; a board has 5, 10 or 15";
        }

        if ((State?.Count ?? 0) != size)
        {
            return $"level {Id}: State has {State?.Count ?? 0} lines, Answer has {size}";
        }

        for (int i = 0; i < size; i++)
        {
            List<int>? answer = Answer![i]?.Line;
            List<int>? state = State![i]?.Line;
            if (answer is null || answer.Count != size)
            {
                return $"level {Id}: Answer line {i} has {answer?.Count ?? 0} values, expected {size}";
            }

            if (state is null || state.Count != size)
            {
                return $"level {Id}: State line {i} has {state?.Count ?? 0} values, expected {size}";
            }

            int bad = answer.FindIndex(v => v is not ((int)InputType.Cross or (int)InputType.Square));
            if (bad >= 0)
            {
                return $"level {Id}: Answer line {i} cell {bad} is {answer[bad]}; a cell is 0 or 1";
            }
        }

        return null;
    }
}
