/*
 * Builds a synthetic board under one canvas in the given world and returns its root. Build adds
 * the cells first, then the clue strips to the left and above, then the buttons below, placing
 * them through Box. CellCentre works from the same layout constants, so a pointer aimed with it
 * still hits the right cell after they change. Its halving holds only for a window at half the
 * canvas scale.
 */
using System.Globalization;
using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Typography;
using Engine.UI;

namespace Nonogram.Benchmarks;

/// <summary>
/// An interface shaped like the 15 x 15 board: 225 cells (an image with a cross and a square
/// picture under alpha groups), 30 clues of 1 to 8 numbers laid out by layout groups, and four
/// buttons, on a scaled canvas.
/// </summary>
internal static class BoardFixture
{
    public const int Size = 15;
    /// <summary>
    /// The distance from one cell to the next, not the drawn size: boxes are 2 smaller, which
    /// leaves a gap. Fifteen cells take 840 units, so the grid runs from 240 to 1080 across and
    /// from 600 to 1440 down.
    /// </summary>
    public const float CellSize = 56f;
    public const float Left = 240f;
    public const float Top = 600f;

    public static SceneObject Build(World world)
    {
        var root = new SceneObject("Board", world) { Layer = Layers.UI };
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        RectTransform canvas = RectTransform.Of(root);
        for (int line = 0; line < Size; line++)
        {
            for (int row = 0; row < Size; row++)
            {
                Image cell = Box(canvas, $"{line}_{row}", Left + (row * CellSize), Top + (line * CellSize), CellSize - 2f, CellSize - 2f).SceneObject.AddComponent<Image>();
                cell.SceneObject.AddComponent<Cell>();
                foreach (string part in new[] { "cross", "square" })
                {
                    RectTransform picture = Box(cell.RectTransform, part, 4f, 4f, CellSize - 10f, CellSize - 10f);
                    picture.SceneObject.AddComponent<AlphaGroup>().Alpha = 0f;
                    // The pictures lie over the cell, so they are left out of pointer hits and the
                    // cell beneath can receive the entries it counts.
                    picture.SceneObject.AddComponent<Image>().RaycastTarget = false;
                }
            }
        }

        for (int i = 0; i < 2 * Size; i++)
        {
            bool isLine = i < Size;
            // The first 15 clues belong to lines and the next 15 to rows, so i = 17 is the row
            // clue with index 2, at x = 240 + 112 = 352. Both kinds of strip end 8 units short of
            // the grid.
            int index = i % Size;
            RectTransform clue = isLine
                ? Box(canvas, $"line_{index}", 0f, Top + (index * CellSize), Left - 8f, CellSize - 2f)
                : Box(canvas, $"row_{index}", Left + (index * CellSize), Top - 420f, CellSize - 2f, 412f);
            clue.SceneObject.AddComponent<Image>().RaycastTarget = false;
            HorizontalOrVerticalLayoutGroup layout = isLine ? clue.SceneObject.AddComponent<HorizontalLayoutGroup>() : clue.SceneObject.AddComponent<VerticalLayoutGroup>();
            layout.ChildAlignment = isLine ? TextAnchor.MiddleRight : TextAnchor.LowerCenter;
            // The count runs through 1 to 8 and starts again, giving 129 numbers over the 30
            // clues. Eight of them need 224 of a line strip's 232 units, or 400 of a row strip's
            // 412, before any spacing.
            int count = 1 + (i % 8);
            for (int n = 0; n < count; n++)
            {
                // The position is left at zero because the layout group arranges the numbers.
                Text text = Box(clue, "num", 0f, 0f, 28f, 50f).SceneObject.AddComponent<Text>();
                text.Value = ((n * 3 % 9) + 1).ToString(CultureInfo.InvariantCulture);
                text.FontSize = 36f;
                text.Alignment = TextAnchor.MiddleCenter;
                text.RaycastTarget = false;
            }
        }

        for (int b = 0; b < 4; b++)
        {
            Image face = Box(canvas, $"button{b}", 60f + (b * 250f), 1600f, 220f, 120f).SceneObject.AddComponent<Image>();
            face.SceneObject.AddComponent<Button>();
            Text label = Box(face.RectTransform, "label", 0f, 0f, 220f, 120f).SceneObject.AddComponent<Text>();
            label.Value = "Hint";
            label.FontSize = 44f;
            label.RaycastTarget = false;
        }

        return root;
    }

    /// <summary>The window point of the centre of a cell in a 540 x 960 window (half scale).</summary>
    public static Vector2 CellCentre(int line, int row) => new((Left + (row * CellSize) + (CellSize / 2f)) / 2f, (Top + (line * CellSize) + (CellSize / 2f)) / 2f);

    private static RectTransform Box(RectTransform parent, string name, float x, float y, float w, float h) => RectTransform.CreateChild(parent, name, x, y, w, h);

    /// <summary>Stands for a board cell: counts the entries of a held pointer.</summary>
    internal sealed class Cell : Behaviour, IPointerEnterHandler
    {
        /// <summary>
        /// Only ever grows, so a caller after the entries of one step must compare the values
        /// before and after it.
        /// </summary>
        public int Entered { get; private set; }

        public void OnPointerEnter(PointerEventData eventData) => Entered++;
    }
}
