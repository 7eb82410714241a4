using Engine.Scene;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;
using MainGame.Defines;

namespace MainGame.Board;

/// <summary>One cell of a board: takes the player's mark and shows the cell once it is resolved.</summary>
[ComponentName("MainGame.LevelTile")]
public sealed class LevelTile : Behaviour, IPointerEnterHandler
{
    private const float FLASH_HALF_SECONDS = 0.5f;

    [SerializeField]
    private AlphaGroup? _cross;

    [SerializeField]
    private AlphaGroup? _square;

    [SerializeField]
    private AlphaGroup? _errorImg;

    private LevelPanel? _levelPanel;

    private Action? m_OnFlashEnd;

#pragma warning disable SA1401, CA1051 // the board's words, read and written by the panel, clues and tutorial
    public InputType AnswerType;

    public bool BeSure;

    [SerializeField]
    public int Line;

    [SerializeField]
    public int Row;
#pragma warning restore SA1401, CA1051

    /// <summary>The error overlay, whose alpha shows the wrong-mark flash.</summary>
    public AlphaGroup? ErrorImg => _errorImg;

    /// <summary>Template preparation: the cell's three pictures.</summary>
    public void Prepare(AlphaGroup cross, AlphaGroup square, AlphaGroup errorImg)
    {
        _cross = cross;
        _square = square;
        _errorImg = errorImg;
    }

    /// <summary>Template preparation: the cell's place on the board and its object's name.</summary>
    public void InitData(int line, int row)
    {
        SceneObject.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", line, row);
        Line = line;
        Row = row;
    }

    public void InitTile(LevelPanel levelPanel, InputType answerType, bool beSure)
    {
        _levelPanel = levelPanel;
        AnswerType = answerType;
        BeSure = beSure;
        refreshTile();
    }

    public void refreshTile()
    {
        if (!BeSure)
        {
            SetAlpha(_cross, 0f);
            SetAlpha(_square, 0f);
            return;
        }

        switch (AnswerType)
        {
            case InputType.Cross:
                SetAlpha(_cross, 1f);
                SetAlpha(_square, 0f);
                break;
            case InputType.Square:
                SetAlpha(_cross, 0f);
                SetAlpha(_square, 1f);
                break;
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        LevelPanel? panel = _levelPanel;
        if (BeSure || panel is null || panel.InFailedChecking)
        {
            return;
        }

        if (AnswerType == panel.CurInputTYpe)
        {
            panel.PlayMarkSound(AnswerType);
            Complete();
            return;
        }

        // The heart and the cell are recorded together, at the touch: a flash cut short by Back or a
        // quit must not leave the heart spent and the cell open again.
        BeSure = true;
        _ = panel.ConsumeHealth();
        panel.SaveState(Line, Row);
        panel.InFailedChecking = true;
        panel.PlayWrongSound();
        m_OnFlashEnd ??= OnFlashEnd;
        if (_errorImg is null)
        {
            m_OnFlashEnd();
            return;
        }

        Tweens.Sequence()
            .Append(_errorImg.FadeTo(1f, FLASH_HALF_SECONDS))
            .Append(_errorImg.FadeTo(0f, FLASH_HALF_SECONDS))
            .SetTarget(this)
            .OnComplete(m_OnFlashEnd);
    }

    public void Complete()
    {
        if (BeSure)
        {
            return;
        }

        BeSure = true;
        refreshTile();
        LevelPanel? panel = _levelPanel;
        if (panel is null)
        {
            return;
        }

        if (AnswerType == InputType.Square)
        {
            panel.CheckRefreshLineAndRow(Line, Row);
        }

        panel.SaveState(Line, Row);
    }

    private void OnFlashEnd()
    {
        LevelPanel? panel = _levelPanel;
        refreshTile();
        if (panel is null)
        {
            return;
        }

        if (AnswerType == InputType.Square)
        {
            panel.CheckRefreshLineAndRow(Line, Row);
        }

        panel.CheckFailed();
        panel.InFailedChecking = false;
    }

    private static void SetAlpha(AlphaGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }
}
