using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using MainGame.Board;

namespace PanelTool;

/// <summary>
/// Builds one board of the level panel (its cells and clues prepared through their own InitData
/// and InitPos) as a template of its own, so the panel parses only the board a level shows.
/// </summary>
public sealed class LevelBoardBuilder : IPanelBuilder
{
    private readonly int m_size;

    public LevelBoardBuilder(int size) => m_size = size;

    public string Name => LevelPanel.BoardTemplateName(m_size);

    public string Folder => PanelTemplates.LevelFolder;

    public SceneObject Build(RectTransform canvas)
    {
        AssetCache assets = AssetCache.For(canvas.SceneObject.World);
        return LevelPanelBuilder.BuildMap(canvas, m_size, LevelPanelBuilder.SquareSprite(assets), LevelPanelBuilder.CrossSprite(assets));
    }
}
