using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using MainGame.Panels;
using VarnokFramework.UI;
using static PanelTool.PanelKit;

namespace PanelTool;

/// <summary>The failure panel: a card over the dimmed board with a heart to buy and a restart.</summary>
public sealed class FailedPanelBuilder : IPanelBuilder
{
    public string Name => "FailedPanel";

    public string Folder => PanelTemplates.GameFolder;

    public SceneObject Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        RectTransform root = Root(canvas, Name);
        Picture(root, Palette.Dim, raycast: true);
        FailedPanel panel = root.SceneObject.AddComponent<FailedPanel>();

        RectTransform card = Node(root, "Card", new Vector2(0, 40), new Vector2(840, 760));
        Picture(card, Palette.Card, CardSprite(world), raycast: true);

        // The board's own heart picture (from the level panel's archive), in its colour.
        Sprite? heart = AssetCache.For(world).Sprite("UI/level_heart");
        Picture(Node(card, "Heart", Top, new Vector2(0, -110), new Vector2(120, 120)), Palette.Heart, heart, type: ImageType.Simple);
        Translated(Node(card, "Title", Top, new Vector2(0, -240), new Vector2(760, 100)), "failed_title", 72, Palette.Ink);
        Translated(Node(card, "Desc", Top, new Vector2(0, -370), new Vector2(720, 140)), "failed_desc", 40, Palette.Muted, wrap: true);

        // Both buttons inside the card's lower part, clear of its edge.
        Button getHealth = Button(card, "GetHealth", Bottom, new Vector2(0, 235), new Vector2(640, 130), true, "getheart", 46, inset: 18f);
        Button restart = Button(card, "Restart", Bottom, new Vector2(0, 95), new Vector2(640, 110), false, "restart", 44);

        Set(panel, "_restart", restart);
        Set(panel, "_getHealth", getHealth);
        return root.SceneObject;
    }
}
