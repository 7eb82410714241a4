using System.Numerics;
using Engine.Scene;
using Engine.UI;
using MainGame.Board;

namespace MainGame.Guide;

/// <summary>A step that shows a highlight over board objects of the level panel and, where it has one, its description.</summary>
public abstract class HighlightStep : GuideStep
{
    private LevelPanel? _levelPanel;

    protected LevelPanel? LevelPanel => _levelPanel;

    /// <summary>The step's highlight object on the template.</summary>
    protected abstract SceneObject? Highlight { get; }

    /// <summary>Whether the step's text goes into the description box (otherwise it sits on the highlight).</summary>
    protected virtual bool HasDescription => true;

    private (int Width, int Height) m_coveredFor;

    public override void InitStep(LevelPanel? levelPanel) => _levelPanel = levelPanel;

    public override void StartStep()
    {
        SceneObject? highlight = Highlight;
        if (highlight is not null)
        {
            highlight.SetActive(true);
            CoverTargets(highlight);
        }

        if (HasDescription)
        {
            showDes();
        }
    }

    public override void EndStep()
    {
        Highlight?.SetActive(false);
        if (HasDescription)
        {
            GuidePanel?.HideDes();
        }
    }

    /// <summary>A resized window moves the board (it stands beside its controls when the window is wide): the frame follows.</summary>
    protected override void LateUpdate()
    {
        SceneObject? highlight = Highlight;
        World world = SceneObject.World;
        if (highlight is null || !highlight.ActiveSelf || m_coveredFor == (world.ScreenWidth, world.ScreenHeight))
        {
            return;
        }

        _levelPanel?.GetComponent<LevelPanelLayout>()?.Apply();
        CoverTargets(highlight);
    }

    private void CoverTargets(SceneObject highlight)
    {
        World world = SceneObject.World;
        m_coveredFor = (world.ScreenWidth, world.ScreenHeight);
        if (highlight.Find("Frame") is { } frame)
        {
            Cover(RectTransform.Of(frame), Targets());
        }
    }

    /// <summary>The board objects the highlight's frame is laid over, read from the live board.</summary>
    protected abstract IEnumerable<SceneObject> Targets();

    /// <summary>Lays <paramref name="frame"/> over the bounding box of <paramref name="targets"/>, with a small margin.</summary>
    private static void Cover(RectTransform frame, IEnumerable<SceneObject> targets)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (SceneObject target in targets)
        {
            RectTransform.Of(target).GetWorldCorners(corners);
            foreach (Vector2 corner in corners)
            {
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner);
            }
        }

        if (min.X > max.X)
        {
            return;
        }

        Vector2 scale = frame.ParentRect?.WorldScale ?? Vector2.One;
        const float margin = 12f;
        frame.SizeDelta = ((max - min) / scale) + new Vector2(2 * margin);
        Vector2 centre = (min + max) / 2f;
        frame.Position = new Vector3(centre, frame.Position.Z);
    }
}
