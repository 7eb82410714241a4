using Engine.Drawing;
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

    private Image? m_Back;

    private Image? m_Sign;

    private bool m_Mistake;

    private Color m_BackColor;

    /// <summary>The cell's background while its line or row is under the pointer.</summary>
    public static readonly Color HighlightColor = BoardColor.Of(0.86f, 0.91f, 1f, 1f);

#pragma warning disable CA1051 // the board's words, read and written by the panel, clues and tutorial
    public InputType AnswerType;

    public bool BeSure;

    [SerializeField]
    public int Line;

    [SerializeField]
    public int Row;
#pragma warning restore CA1051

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

    /// <summary>A touch beginning on the cell or moving onto it: the mark goes to the board once.</summary>
    public void OnPointerEnter(PointerEventData eventData) => _levelPanel?.Mark(this, eventData);

    /// <summary>The small sign of a cell revealed by a wrong mark, once it is made.</summary>
    public Image? MistakeSign => m_Sign;

    /// <summary>
    /// Whether the cell was revealed by a wrong mark: once it shows its answer it keeps a small
    /// heart in its corner, a shape as well as a colour. The sign copies <paramref name="picture"/>.
    /// </summary>
    internal void SetMistake(bool mistake, Image? picture)
    {
        m_Mistake = mistake;
        if (mistake && m_Sign is null && picture is not null)
        {
            const float size = 30f;
            RectTransform rect = RectTransform.CreateChild(RectTransform.Of(SceneObject), "Mistake", RectTransform.Of(SceneObject).SizeDelta.X - size - 2f, 2f, size, size);
            m_Sign = rect.SceneObject.AddComponent<Image>();
            m_Sign.Sprite = picture.Sprite;
            m_Sign.Color = picture.Color;
            m_Sign.RaycastTarget = false;
        }

        m_Sign?.SceneObject.SetActive(m_Mistake && BeSure);
    }

    /// <summary>Shows the cell as part of the line or row under the pointer, or not.</summary>
    internal void SetHighlight(bool on)
    {
        if (m_Back is null)
        {
            m_Back = GetComponent<Image>();
            m_BackColor = m_Back?.Color ?? default;
        }

        if (m_Back is not null)
        {
            m_Back.Color = on ? HighlightColor : m_BackColor;
        }
    }

    /// <summary>Resolves the cell as its answer, through the board's rules.</summary>
    public void Complete()
    {
        if (_levelPanel is null)
        {
            BeSure = true;
            refreshTile();
            return;
        }

        _levelPanel.Resolve(this);
    }

    /// <summary>Shows the cell as the board reports it: resolved, showing its answer.</summary>
    internal void ShowResolved()
    {
        BeSure = true;
        refreshTile();
    }

    /// <summary>A wrong mark: the cell is resolved but shows only the error overlay until its flash ends.</summary>
    internal void StartFlash()
    {
        BeSure = true;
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

    private void OnFlashEnd()
    {
        if (_levelPanel is null)
        {
            refreshTile();
            return;
        }

        _levelPanel.EndWrongMark(this);
    }

    private static void SetAlpha(AlphaGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }
}
