/*
 * Builds the entry panel's object tree under the given canvas and returns its root. Build adds the
 * EnterPanel component early, then creates the logo, the new-game and continue groups, the
 * settings button and the debug strip, keeping the parts the component needs in locals. The
 * closing Set calls hand those parts to the component by field name, so they must come after all
 * of them exist. TitleMark draws the logo and leaves nothing to connect.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scene;
using Engine.UI;
using MainGame.Panels;
using VarnokFramework.UI;
using static PanelTool.PanelKit;

namespace PanelTool;

/// <summary>The entry panel: the logo, a new game or a continued one, the settings, and debug mode's tools.</summary>
public sealed class EnterPanelBuilder : IPanelBuilder
{
    public string Name => "EnterPanel";

    public string Folder => PanelTemplates.GameFolder;

    public SceneObject Build(RectTransform canvas)
    {
        World world = canvas.SceneObject.World;
        Sprite? card = CardSprite(world);
        RectTransform root = Root(canvas, Name);
        Picture(root, Palette.Paper, raycast: true);
        EnterPanel panel = root.SceneObject.AddComponent<EnterPanel>();

        TitleMark(root, card);
        Translated(Node(root, "Title", Top, new Vector2(0, -560), new Vector2(1000, 170)), "title", 130, Palette.Ink);

        RectTransform newGame = Fill(root, "NewGame");
        Text newGameLevel = Words(Node(newGame, "Level", new Vector2(0, 60), new Vector2(900, 90)), 60, Palette.Muted);
        Button newGameButton = Button(newGame, "NewGameBtn", Centre, new Vector2(0, -110), new Vector2(600, 160), true, "start", 64);
        // This group and ContinueGame are both built hidden and share the middle of the panel: the
        // button here spans y -190 to -30, while the continue button spans -55 to 135. Showing
        // both at once would make them overlap.
        newGame.SceneObject.SetActive(false);

        RectTransform continueGame = Fill(root, "ContinueGame");
        // No text key is passed, since this button carries two texts of its own: the label covers
        // y -10 to 70 and the level -70 to -14, inside the button's -95 to 95.
        Button continueButton = Button(continueGame, "ContinueBtn", Centre, new Vector2(0, 40), new Vector2(640, 190), true);
        RectTransform continueRect = RectTransform.Of(continueButton.SceneObject);
        Translated(Node(continueRect, "Label", new Vector2(0, 30), new Vector2(600, 80)), "continue", 64, Palette.Card);
        Text continueLevel = Words(Node(continueRect, "Level", new Vector2(0, -42), new Vector2(600, 56)), 40, Color.FromHex("#DCE6FA"));
        Button restartButton = Button(continueGame, "RestartBtn", Centre, new Vector2(0, -180), new Vector2(640, 130), false);
        Text restartLevel = Words(Fill(RectTransform.Of(restartButton.SceneObject), "Level"), 44, Palette.Filled);
        continueGame.SceneObject.SetActive(false);

        Button settings = Button(root, "SettingsBtn", Centre, new Vector2(0, -420), new Vector2(480, 120), false, "settings", 48);

        RectTransform debug = Node(root, "Debug", Bottom, new Vector2(0, 170), new Vector2(1000, 200));
        Picture(debug, Palette.Card, card);
        // The three controls are placed by their centres from the strip's left edge: the input
        // spans x 40 to 260, ConfirmLv 290 to 590 and PlayAd 630 to 930, within a width of 1000.
        RectTransform inputRect = Node(debug, "Input", Left, new Vector2(150, 40), new Vector2(220, 90));
        Picture(inputRect, Palette.Paper, card, raycast: true);
        InputField input = inputRect.SceneObject.AddComponent<InputField>();
        input.TextComponent = Words(Fill(inputRect, "Text"), 44, Palette.Ink);
        input.ContentType = InputContentType.IntegerNumber;
        // At most four characters fit, so 9999 is the highest number that can be typed.
        input.CharacterLimit = 4;
        Button confirm = Button(debug, "ConfirmLv", Left, new Vector2(440, 40), new Vector2(300, 90), false, "debug_setlevel", 34);
        Button playAd = Button(debug, "PlayAd", Left, new Vector2(780, 40), new Vector2(300, 90), false, "debug_playad", 34, inset: 10f);
        Words(Node(debug, "Tag", new Vector2(0, -60), new Vector2(900, 50)), 30, Palette.Muted, "debug");

        // The field names are plain strings, so the compiler does not notice when a field of
        // EnterPanel is renamed; the matching name here has to follow.
        Set(panel, "_newGame", newGame.SceneObject);
        Set(panel, "_continueGame", continueGame.SceneObject);
        Set(panel, "_newGameLv", newGameLevel);
        Set(panel, "_continueLv", continueLevel);
        Set(panel, "_restartLv", restartLevel);
        Set(panel, "_newGameBtn", newGameButton);
        Set(panel, "_continueBtn", continueButton);
        Set(panel, "_restartBtn", restartButton);
        Set(panel, "_settingsBtn", settings);
        Set(panel, "_debug", debug.SceneObject);
        Set(panel, "_inputField", input);
        Set(panel, "_confirmLvBtn", confirm);
        Set(panel, "_clickToPlayAd", playAd);
        return root.SceneObject;
    }

    // The logo's little picture: a 3 x 3 board with a few cells filled.
    private static void TitleMark(RectTransform root, Sprite? card)
    {
        // Indexed [r, c] with r = 0 at the top, so the picture reads "#.#", "###", ".#.".
        bool[,] filled = { { true, false, true }, { true, true, true }, { false, true, false } };
        RectTransform mark = Node(root, "Mark", Top, new Vector2(0, -300), new Vector2(240, 240));
        Picture(mark, Palette.Card, card);
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                // Cells of 56 stand 64 apart, leaving gaps of 8. The y offset falls as r grows
                // because y points up: r = 0, c = 2 lands at (64, 64), the top right.
                RectTransform cell = Node(mark, $"C{r}{c}", new Vector2(-64 + (64 * c), 64 - (64 * r)), new Vector2(56, 56));
                Picture(cell, filled[r, c] ? Palette.Filled : Palette.Line, card);
            }
        }
    }
}
