using System.Numerics;
using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using Engine.UI;
using MainGame.Defines;
using VarnokFramework.UI;

namespace MainGame.Board;

/// <summary>The board's keys: a cursor moved by the arrows, marks by Space, Enter, Z and X, a hint by H.</summary>
public sealed partial class LevelPanel
{
    // The outline's thickness and the light line inside it (so it shows on a filled cell), in cell units.
    private const float CURSOR_THICKNESS = 8f;
    private const float CURSOR_HALO = 3f;

    private static readonly (Key Key, int Lines, int Rows)[] s_Arrows =
    [
        (Key.Up, -1, 0), (Key.Down, 1, 0), (Key.Left, 0, -1), (Key.Right, 0, 1),
    ];

    private readonly BoardCursor m_Cursor = new();
    private Key m_CursorMarkKey = Key.None;
    private RectTransform? m_CursorOutline;

    /// <summary>The keyboard's cursor on the board.</summary>
    public BoardCursor Cursor => m_Cursor;

    /// <summary>The cursor's outline on its cell, once it has been made.</summary>
    public RectTransform? CursorOutline => m_CursorOutline;

    private void ResetCursor(int size)
    {
        m_Cursor.Reset(size);
        m_CursorMarkKey = Key.None;
        ShowCursor();
    }

    private void ReadBoardKeys(InputState input)
    {
        IReadOnlyList<InputEvent> events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == InputEventKind.PointerDown && m_Cursor.Shown)
            {
                m_Cursor.Hide();
                m_CursorMarkKey = Key.None;
                ShowCursor();
            }
        }

        PointerDispatcher pointer = SceneObject.World.Ui.Pointer;
        if (!BoardTakesKeys(pointer) || input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl) || input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt))
        {
            EndCursorStroke();
            return;
        }

        // A new press of a mark key starts its stroke on the cursor's cell.
        Key markKey = PressedMarkKey(input, out InputType mode);
        if (markKey != Key.None)
        {
            input.ConsumeKey(markKey);
            if (!RevealCursor())
            {
                m_CursorMarkKey = markKey;
                m_Cursor.BeginStroke(mode);
                MarkAlong(m_Cursor.Stroke, m_Cursor.Line, m_Cursor.Row);
            }
        }

        foreach ((Key key, int lines, int rows) in s_Arrows)
        {
            if (!input.IsKeyPressedOrRepeated(key))
            {
                continue;
            }

            input.ConsumeKey(key);
            SceneObject.World.Ui.Focus.Hide();
            if (RevealCursor() || !m_Cursor.Move(lines, rows))
            {
                continue;
            }

            ShowCursor();
            if (m_Cursor.Stroke.Active)
            {
                MarkAlong(m_Cursor.Stroke, m_Cursor.Line, m_Cursor.Row);
            }
        }

        if (m_CursorMarkKey != Key.None && !input.IsKeyHeld(m_CursorMarkKey))
        {
            EndCursorStroke();
        }

        if (input.IsKeyPressed(Key.H))
        {
            input.ConsumeKey(Key.H);
            if (_hint is { IsActiveAndEnabled: true } hint && hint.IsInteractable())
            {
                OnHintClick();
            }
        }
    }

    // The keys act on the board while a press on the cursor's cell would reach it: no dialog, no
    // covering card, no field being edited, and a game still going.
    private bool BoardTakesKeys(PointerDispatcher pointer)
    {
        if (!pointer.Enabled || pointer.Focused is not null || GameOver || Board.Size <= 0 || _LevelMap is null)
        {
            return false;
        }

        LevelTile? tile = TileAt(m_Cursor.Line, m_Cursor.Row);
        if (tile is null)
        {
            return false;
        }

        RectTransform rect = RectTransform.Of(tile.SceneObject);
        return TileUnder(rect.ScreenRect(SceneObject.World.ScreenHeight).Center) == tile;
    }

    // Space and Enter mark in the current mode; Z fills and X crosses whatever the mode.
    private Key PressedMarkKey(InputState input, out InputType mode)
    {
        foreach (Key key in (ReadOnlySpan<Key>)[Key.Space, Key.Enter, Key.KeypadEnter, Key.Z, Key.X])
        {
            if (input.IsKeyPressed(key))
            {
                mode = key switch
                {
                    Key.Z => InputType.Square,
                    Key.X => InputType.Cross,
                    _ => CurInputTYpe,
                };
                return key;
            }
        }

        mode = CurInputTYpe;
        return Key.None;
    }

    // The first board key only shows the cursor where it stands, so the player sees the cell the
    // next key acts on; true when this key did that.
    private bool RevealCursor()
    {
        if (!m_Cursor.Show())
        {
            return false;
        }

        ShowCursor();
        return true;
    }

    private void EndCursorStroke()
    {
        m_Cursor.EndStroke();
        m_CursorMarkKey = Key.None;
    }

    // Lays the outline on the cursor's cell, or hides it.
    private void ShowCursor()
    {
        LevelTile? tile = m_Cursor.Shown ? TileAt(m_Cursor.Line, m_Cursor.Row) : null;
        if (tile is null)
        {
            if (m_CursorOutline is { } outline && outline.SceneObject.ActiveSelf)
            {
                outline.SceneObject.SetActive(false);
                SceneObject.World.MarkChanged();
            }

            return;
        }

        RectTransform cell = RectTransform.Of(tile.SceneObject);
        m_CursorOutline ??= MakeOutline(cell);
        m_CursorOutline.SetParent(cell, worldPositionStays: false);
        m_CursorOutline.Stretch();
        m_CursorOutline.LocalScale = Vector3.One;
        m_CursorOutline.SceneObject.SetActive(true);
        SceneObject.World.MarkChanged();
    }

    private static RectTransform MakeOutline(RectTransform cell)
    {
        RectTransform outline = RectTransform.CreateChild(cell, "Cursor", 0f, 0f, 0f, 0f);
        outline.Stretch();
        Frame(outline, "Ring", 0f, CURSOR_THICKNESS, Palette.Filled);
        Frame(outline, "Halo", CURSOR_THICKNESS, CURSOR_HALO, Palette.Card);
        return outline;
    }

    // Four bars of one thickness, inset from the outline's edges (anchors from the lower left).
    private static void Frame(RectTransform outline, string name, float inset, float thickness, Color color)
    {
        float i = inset;
        float t = thickness;
        (string Side, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)[] bars =
        [
            ("Top", new(0f, 1f), new(1f, 1f), new(i, -i - t), new(-i, -i)),
            ("Bottom", new(0f, 0f), new(1f, 0f), new(i, i), new(-i, i + t)),
            ("Left", new(0f, 0f), new(0f, 1f), new(i, i), new(i + t, -i)),
            ("Right", new(1f, 0f), new(1f, 1f), new(-i - t, i), new(-i, -i)),
        ];
        foreach ((string side, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) in bars)
        {
            RectTransform bar = RectTransform.CreateChild(outline, name + side, 0f, 0f, 0f, 0f);
            bar.AnchorMin = anchorMin;
            bar.AnchorMax = anchorMax;
            bar.OffsetMin = offsetMin;
            bar.OffsetMax = offsetMax;
            Image image = bar.SceneObject.AddComponent<Image>();
            image.Color = color;
            image.RaycastTarget = false;
        }
    }
}
