/*
 * Pairs one run's cells with the text showing their count. InitNums fills both, and
 * refreshTitleState calls RefreshColor to recolour the number from the clue's and the cells'
 * state.
 */
using Engine.UI;

namespace MainGame.Board;

public sealed partial class LevelTitle
{
    /// <summary>One run of filled cells of a clue, and the number that shows it.</summary>
    public sealed class NumItem
    {
#pragma warning disable CA1051 // the run's cells and text, read by the clue and the tutorial
        public List<LevelTile> Tiles = [];

        public Text? NumText;
#pragma warning restore CA1051

        private readonly LevelTitle _levelTitle;

        public NumItem(LevelTitle levelTitle) => _levelTitle = levelTitle;

        public int Num => Tiles.Count;

        public void RefreshColor()
        {
            if (NumText is null)
            {
                return;
            }

            if (_levelTitle.IsComplete)
            {
                NumText.Color = NumComplete;
                return;
            }

            // A run without cells keeps this true, so the 0 of a clue with no runs gets NumRunDone
            // even before the clue is complete.
            bool allResolved = true;
            foreach (LevelTile tile in Tiles)
            {
                if (!tile.BeSure)
                {
                    allResolved = false;
                    break;
                }
            }

            NumText.Color = allResolved ? NumRunDone : NumOpen;
        }
    }
}
