using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;
using MainGame.Guide;
using VarnokFramework.UI;
using static PanelTool.PanelKit;

namespace PanelTool;

/// <summary>
/// The tutorial of level 1: the welcome dialog, a highlight per step, the description box and the
/// skip button. The panel has no background, so the board below takes the player's marks.
/// </summary>
public sealed class GuidePanelBuilder : IPanelBuilder
{
    /// <summary>
    /// The steps after the welcome, in tutorial order: the line (drawn across the board) or row
    /// (down it) each watches, none for the switch steps, and whether its text goes into the
    /// description box or onto its highlight.
    /// </summary>
    public static readonly GuideStepRow[] Steps =
    [
        new(o => o.AddComponent<GuideStep2>(), 2, null, 0, true),
        new(o => o.AddComponent<GuideStep3>(), 3, false, 1, true),
        new(o => o.AddComponent<GuideStep4>(), 4, false, 3, true),
        new(o => o.AddComponent<GuideStep5>(), 5, true, 2, true),
        new(o => o.AddComponent<GuideStep6>(), 6, true, 2, true),
        new(o => o.AddComponent<GuideStep7>(), 7, true, 1, true),
        new(o => o.AddComponent<GuideStep8>(), 8, false, 2, true),
        new(o => o.AddComponent<GuideStep9>(), 9, true, 1, false),
        new(o => o.AddComponent<GuideStep10>(), 10, null, 0, true),
        new(o => o.AddComponent<GuideStep11>(), 11, true, 3, false),
        new(o => o.AddComponent<GuideStep12>(), 12, true, 2, false),
        new(o => o.AddComponent<GuideStep13>(), 13, true, 3, false),
        new(o => o.AddComponent<GuideStep14>(), 14, true, 3, false),
        new(o => o.AddComponent<GuideStep15>(), 15, false, 2, false),
    ];

    /// <summary>The see-through blue of a step's frame.</summary>
    public static readonly Color Highlight = Palette.Filled with { A = 0x38 };

    /// <summary>Where the description box (and a step's own text) stands: under the top bar.</summary>
    private static readonly Vector2 s_boxAt = new(0, -328);

    private static readonly Vector2 s_boxSize = new(1040, 264);

    public string Name => "GuidePanel";

    public string Folder => PanelTemplates.GameFolder;

    public SceneObject Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        Sprite? card = CardSprite(world);
        RectTransform root = Root(canvas, Name);
        GuidePanel panel = root.SceneObject.AddComponent<GuidePanel>();

        GuideStep1 welcomeStep = root.SceneObject.AddComponent<GuideStep1>();
        var steps = new List<GuideStep> { welcomeStep };
        foreach (GuideStepRow row in Steps)
        {
            GuideStep step = row.Add(root.SceneObject);
            RectTransform highlight = Fill(root, $"Step{row.Number}");
            Picture(Node(highlight, "Frame", Vector2.Zero, new Vector2(100, 100)), Highlight, card);
            if (!row.HasDescription)
            {
                // The text of a step without a description, on its highlight, where the description box stands.
                RectTransform tip = Node(highlight, "Tip", Top, s_boxAt, s_boxSize);
                Picture(tip, Palette.Card, card);
                Translated(Node(tip, "Text", Vector2.Zero, new Vector2(990, 240)), $"guide_{row.Number}", 36, Palette.Ink, wrap: true);
            }

            highlight.SceneObject.SetActive(false);
            Set(step, "_guidePanel", panel);
            Set(step, $"_step{row.Number}", highlight.SceneObject);
            if (row.HasDescription)
            {
                Set(step, "_langKey", new[] { $"guide_{row.Number}" });
            }

            if (row.IsLine is bool isLine)
            {
                Set(step, "_isLine", isLine);
                Set(step, "_index", row.Index);
            }

            steps.Add(step);
        }

        RectTransform des = Node(root, "Des", Top, s_boxAt, s_boxSize);
        Picture(des, Palette.Card, card);
        Text desText = Words(Node(des, "Text", Vector2.Zero, new Vector2(990, 240)), 36, Palette.Ink, wrap: true);
        des.SceneObject.SetActive(false);

        // Clear of the top bar (back and skip stay in reach); invisible, it only keeps taps off the board.
        RectTransform welcome = Fill(root, "Welcome", top: 180f);
        Picture(welcome, Color.Clear, raycast: true);
        RectTransform dialog = Node(welcome, "Card", new Vector2(0, 90), new Vector2(900, 900));
        Picture(dialog, Palette.Filled, card, raycast: true);

        // A blue edge round the white face, so the card stands out from the board without a dim.
        Picture(Fill(dialog, "Face", 6f, 6f, 6f, 6f), Palette.Card, card);
        Translated(Node(dialog, "Title", Top, new Vector2(0, -110), new Vector2(800, 110)), "guide_welcome_title", 76, Palette.Ink);
        Translated(Node(dialog, "Text", new Vector2(0, 30), new Vector2(780, 460)), "guide_welcome", 42, Palette.Muted, wrap: true);
        Button ok = Button(dialog, "Ok", Bottom, new Vector2(0, 120), new Vector2(560, 140), true, "guide_welcome_ok", 52);
        welcome.SceneObject.SetActive(false);

        // In the top bar's free right end, clear of the description box.
        Button skip = Button(root, "Skip", TopRight, new Vector2(-150, -90), new Vector2(240, 100), false, "skip", 40);

        Set(welcomeStep, "_guidePanel", panel);
        Set(welcomeStep, "_welcomeDialog", welcome.SceneObject);
        Set(welcomeStep, "_closeWelcomeBtn", ok);
        Set(panel, "_skipBtn", skip);
        Set(panel, "_guideSteps", steps);
        Set(panel, "_desGo", des.SceneObject);
        Set(panel, "_desContent", desText);
        return root.SceneObject;
    }
}
