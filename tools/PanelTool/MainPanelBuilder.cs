/*
 * Builds a full-size paper background with a bar along its top that holds a back button and a
 * level text left empty, then hands both controls to the MainPanel component.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using MainGame.Panels;
using VarnokFramework.UI;
using static PanelTool.PanelKit;

namespace PanelTool;

/// <summary>The bar above the board: back to the entry panel and the level's number.</summary>
public sealed class MainPanelBuilder : IPanelBuilder
{
    public string Name => "MainPanel";

    public string Folder => PanelTemplates.GameFolder;

    public SceneObject Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        RectTransform root = Root(canvas, Name);
        Picture(root, Palette.Paper, raycast: true);
        MainPanel panel = root.SceneObject.AddComponent<MainPanel>();

        // The pivot is the bar's centre, so -90, half its height of 180, puts its upper edge on
        // the panel's top.
        RectTransform bar = Node(root, "TopBar", Top, new Vector2(0, -90), new Vector2(1080, 180));
        Picture(bar, Palette.Card);
        Button back = Button(bar, "Back", Left, new Vector2(150, 0), new Vector2(240, 100), false, "back", 40);
        Text level = Words(Node(bar, "Level", Vector2.Zero, new Vector2(520, 90)), 60, Palette.Ink);
        Picture(Node(bar, "Rule", Bottom, Vector2.Zero, new Vector2(1080, 4)), Palette.Line);

        // Each name must match a serialized field of MainPanel, or Set throws and the tool stops.
        Set(panel, "_backToMain", back);
        Set(panel, "_curLv", level);
        return root.SceneObject;
    }
}
