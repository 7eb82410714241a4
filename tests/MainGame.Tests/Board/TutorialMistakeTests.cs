/*
 * Plays level 1 by taps in a BoardWorld, first under the tutorial and then after
 * GuideChangeToNormal, and compares the hearts left after one wrong cross in each state.
 */
using MainGame.Board;
using MainGame.Defines;
using MainGame.Level;

namespace MainGame.Tests.Board;

/// <summary>The tutorial's board forgives: a wrong mark flashes and shows its cell but costs no heart.</summary>
public sealed class TutorialMistakeTests : IDisposable
{
    private readonly BoardWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void A_wrong_mark_in_the_tutorial_flashes_and_resolves_its_cell_but_costs_no_heart_and_after_it_one_does()
    {
        LevelConfig config = m_world.Level(1);
        LevelPanel panel = m_world.Open(1, isContinue: false);
        Assert.Equal(InputType.Cross, panel.CurInputTYpe);
        List<(int Line, int Row)> filled = [.. Enumerable.Range(0, 25).Select(c => (c / 5, c % 5)).Where(c => config.Answer[c.Item1].Line[c.Item2] == 1 && !m_world.Tile(c.Item1, c.Item2).BeSure)];

        m_world.TapCell(filled[0].Line, filled[0].Row);
        Assert.True(panel.InFailedChecking);
        Assert.Equal((3, 3), (m_world.Game.Health, panel.Hearts.Count));
        // The failed check is still running right after the tap; the clock must move on before it
        // ends and the cell is settled and saved.
        m_world.Headless.Advance(1.1);

        Assert.False(panel.InFailedChecking);
        Assert.True(m_world.Tile(filled[0].Line, filled[0].Row).BeSure);
        Assert.Equal('1', m_world.SavedLines()[filled[0].Line][filled[0].Row]);
        Assert.Equal(3, m_world.Game.Health);

        // Once the tutorial is skipped, mistakes cost hearts again.
        panel.GuideChangeToNormal();
        m_world.Click(panel.CrossSwitch!);
        m_world.TapCell(filled[1].Line, filled[1].Row);
        Assert.Equal((2, 2), (m_world.Game.Health, panel.Hearts.Count));
    }
}
