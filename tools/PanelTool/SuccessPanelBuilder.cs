/*
 * Builds the success panel's object tree under a given canvas, which Workshop captures as a JSON
 * template before destroying the canvas. Build lays out the title, card and button, calls Map for
 * each board size, then hands the button and maps to the SuccessPanel component by member name.
 * The three maps share one place on the card and start inactive, so none shows until it is
 * activated.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using MainGame.Board;
using MainGame.Panels;
using VarnokFramework.UI;
using static PanelTool.PanelKit;

namespace PanelTool;

/// <summary>The success panel: the title, the solved picture on a card (one map per board size) and the next level's button.</summary>
public sealed class SuccessPanelBuilder : IPanelBuilder
{
    /// <summary>The side of every picture on the card.</summary>
    public const double MapSide = 720;

    public string Name => "SuccessPanel";

    public string Folder => PanelTemplates.GameFolder;

    public SceneObject Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        RectTransform root = Root(canvas, Name);
        Picture(root, Palette.Paper, raycast: true);
        SuccessPanel panel = root.SceneObject.AddComponent<SuccessPanel>();

        Translated(Node(root, "Title", Top, new Vector2(0, -260), new Vector2(1000, 140)), "success_title", 96, Palette.Ink);
        RectTransform card = Node(root, "Card", new Vector2(0, 60), new Vector2(840, 840));
        Picture(card, Palette.Card, CardSprite(world));
        FinalMap map5 = Map(card, 5);
        FinalMap map10 = Map(card, 10);
        FinalMap map15 = Map(card, 15);
        Button next = Button(root, "Next", Centre, new Vector2(0, -560), new Vector2(600, 150), true, "nextlevel", 56);

        Set(panel, "_nextLevel", next);
        Set(panel, "_finalMap5x5", map5);
        Set(panel, "_finalMap10x10", map10);
        Set(panel, "_finalMap15x15", map15);
        return root.SceneObject;
    }

    // n x n white cells over a ground of the rule colour, which shows in the gaps.
    private static FinalMap Map(RectTransform card, int n)
    {
        double gap = n <= 10 ? 4 : 3;
        // The n cells and n + 1 gaps, outer edges included, fill the side: for n = 5, (720 - 4 *
        // 6) / 5 = 139.2.
        double cell = (MapSide - (gap * (n + 1))) / n;
        var side = (float)MapSide;
        RectTransform rect = Node(card, $"Map{n}", Vector2.Zero, new Vector2(side, side));
        Picture(rect, Palette.Line);
        FinalMap map = rect.SceneObject.AddComponent<FinalMap>();
        for (int r = 0; r < n; r++)
        {
            for (int c = 0; c < n; c++)
            {
                // Cell centres are measured from the map's middle with y upwards, so row 0 is the
                // top: for n = 5, C0 is at (-286.4, 286.4).
                double x = (-MapSide / 2) + gap + (cell / 2) + (c * (cell + gap));
                double y = (MapSide / 2) - gap - (cell / 2) - (r * (cell + gap));
                RectTransform at = Node(rect, $"C{(r * n) + c}", new Vector2(Hundredths(x), Hundredths(y)), new Vector2(Hundredths(cell), Hundredths(cell)));
                // Images fills row by row, so cell (r, c) has index r * n + c, as in its name.
                map.Images.Add(Picture(at, Palette.Card));
            }
        }

        rect.SceneObject.SetActive(false);
        return map;
    }

    /// <summary>
    /// Rounding before narrowing keeps the noise of double arithmetic out of the template.
    /// </summary>
    private static float Hundredths(double value) => (float)Math.Round(value, 2);
}
