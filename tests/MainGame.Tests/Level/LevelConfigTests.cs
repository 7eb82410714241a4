/*
 * Checks that LevelConfig.Copy shares nothing with its source and loses nothing, and that
 * FindShapeFault describes a badly shaped level. The copy tests start from the level Sample
 * builds, while the shape cases go through LevelJson first, so they cover levels as they come out
 * of the reader.
 */
using MainGame.Level;

namespace MainGame.Tests.Level;

public class LevelConfigTests
{
    /// <summary>
    /// Even answer lines are [1,0,0,0,1] and odd ones [1,0,1,0,1], so swapping two neighbouring
    /// lines would change the result.
    /// </summary>
    private static LevelConfig Sample() => new()
    {
        Id = 7,
        Answer = [.. Enumerable.Range(0, 5).Select(i => new ConfigLine([1, 0, i % 2, 0, 1]))],
        State = [.. Enumerable.Range(0, 5).Select(_ => new ConfigLine([0, 0, 0, 0, 0]))],
    };

    [Fact]
    public void Copy_is_independent_of_the_original()
    {
        LevelConfig original = Sample();
        LevelConfig copy = original.Copy();

        // The changes reach each depth: single cells, the length of a list and a whole replaced
        // line. An array or list shared with the original would show up in one of the checks
        // below.
        copy.State[2].Line[3] = 1;
        copy.Answer[0].Line[1] = 1;
        copy.State.Add(new ConfigLine([1, 1, 1, 1, 1]));
        copy.Answer[4] = new ConfigLine();

        Assert.Equal(7, copy.Id);
        Assert.All(original.State, line => Assert.Equal([0, 0, 0, 0, 0], line.Line));
        Assert.Equal(5, original.State.Count);
        Assert.Equal([1, 0, 0, 0, 1], original.Answer[0].Line);
        Assert.Equal([1, 0, 0, 0, 1], original.Answer[4].Line);
    }

    [Fact]
    public void Copy_keeps_every_value_in_order()
    {
        LevelConfig original = Sample();
        // Makes one State line differ from the rest, since the order of equal lines could not be
        // checked.
        original.State[1].Line[4] = 1;

        LevelConfig copy = original.Copy();

        Assert.Equal(LevelJson.ToJson(original), LevelJson.ToJson(copy));
        // Equal JSON alone would also pass if the copy held the same arrays.
        Assert.NotSame(original.Answer[1].Line, copy.Answer[1].Line);
    }

    public static TheoryData<string, string?> Shapes => new()
    {
        { """{"Id":1,"Answer":[{"Line":[1,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,1]}],"State":[{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[1,0,0,0,0]}]}""", null },
        { """{"Id":2,"Answer":[{"Line":[1,0,0]},{"Line":[0,0,0]},{"Line":[0,0,0]}],"State":[]}""", "Answer has 3 lines" },
        { """{"Id":3,"Answer":[{"Line":[1,0,0,0,0]},{"Line":[0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]}],"State":[{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]}]}""", "Answer line 1 has 4 values" },
        { """{"Id":4,"Answer":[{"Line":[1,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]}],"State":[{"Line":[0,0,0,0,0]}]}""", "State has 1 lines, Answer has 5" },
        { """{"Id":5,"Answer":[{"Line":[1,0,0,0,0]},{"Line":[0,2,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]}],"State":[{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]},{"Line":[0,0,0,0,0]}]}""", "Answer line 1 cell 1 is 2" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_faults_name_the_level_and_the_fault(string json, string? fault)
    {
        // With the double dollar sign only {{json}} is filled in; the single braces are literal
        // JSON.
        LevelConfig level = LevelJson.ReadConfigs($$"""{"AllLevels":[{{json}}]}""", "test")!.AllLevels[0];

        string? found = level.FindShapeFault();

        if (fault is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.StartsWith($"level {level.Id}: ", found, StringComparison.Ordinal);
            Assert.Contains(fault, found, StringComparison.Ordinal);
        }
    }
}
