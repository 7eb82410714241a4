/*
 * Builds the advert-wait panel as a tree of scene objects under the given canvas and returns its
 * root. The root carries the dimming picture and the AdLoadingPanel component, and the card holds
 * the text and dots; the waiting time is written into the component last.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using MainGame.Panels;
using VarnokFramework.UI;
using static PanelTool.PanelKit;

namespace PanelTool;

/// <summary>The advert-wait panel: a card with its text and three dots over the dimmed board.</summary>
public sealed class AdLoadingPanelBuilder : IPanelBuilder
{
    /// <summary>How long the panel waits for an advert, in seconds.</summary>
    public const float LoadingTime = 5f;

    public string Name => "AdLoadingPanel";

    public string Folder => PanelTemplates.GameFolder;

    public SceneObject Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        RectTransform root = Root(canvas, Name);
        Picture(root, Palette.Dim, raycast: true);
        AdLoadingPanel panel = root.SceneObject.AddComponent<AdLoadingPanel>();

        RectTransform card = Node(root, "Card", Vector2.Zero, new Vector2(720, 320));
        Picture(card, Palette.Card, CardSprite(world), raycast: true);
        Translated(Node(card, "Text", new Vector2(0, 50), new Vector2(660, 120)), "adloading", 48, Palette.Ink, wrap: true);
        // The dots' centres lie at x = -60, 0 and 60; at 36 wide they leave gaps of 24. Only the
        // middle one takes the Filled colour.
        for (int i = 0; i < 3; i++)
        {
            Picture(Node(card, $"Dot{i}", new Vector2(-60 + (60 * i), -60), new Vector2(36, 36)), i == 1 ? Palette.Filled : Palette.Line, PillSprite(world));
        }

        Set(panel, "_loadingTime", LoadingTime);
        return root.SceneObject;
    }
}
