using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Drawing;
using Engine.InputSystem;
using Engine.Scene;
using Engine.UI;
using VarnokFramework.UI;

namespace App.Scenes;

/// <summary>
/// Shows what the devices report, for a person checking a new machine: where the pointer is, the
/// buttons and keys held, and the last <see cref="EventsShown"/> input events by name.
/// </summary>
public sealed class InputSandbox : Behaviour
{
    public const int EventsShown = 20;

    private static readonly Color s_idle = new(225, 220, 210);
    private static readonly Color s_held = Palette.Filled;

    private readonly Queue<string> m_recent = new();
    private readonly StringBuilder m_builder = new();
    private int m_count;

    public Text? Status { get; set; }

    public Text? Log { get; set; }

    /// <summary>The pointer's marker; it follows the pointer.</summary>
    public RectTransform? Marker { get; set; }

    /// <summary>One lamp per mouse button, lit while it is held, by <see cref="PointerButton"/> value.</summary>
    public IReadOnlyList<Image> ButtonLamps { get; set; } = [];

    /// <summary>The last events, oldest first, as shown.</summary>
    public IReadOnlyCollection<string> Recent => m_recent;

    protected override void Update()
    {
        World world = SceneObject.World;
        InputState input = world.Input;
        foreach (InputEvent e in input.Events)
        {
            m_count++;
            m_recent.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{m_count,5}  {e}"));
            if (m_recent.Count > EventsShown)
            {
                m_recent.Dequeue();
            }
        }

        Vector2 p = input.PointerPosition;
        if (Marker is not null)
        {
            Marker.Position = new Vector3(p.X, world.ScreenHeight - p.Y, 0f);
        }

        for (int i = 0; i < ButtonLamps.Count; i++)
        {
            ButtonLamps[i].Color = input.IsButtonHeld((PointerButton)i) ? s_held : s_idle;
        }

        if (Status is not null)
        {
            m_builder.Clear();
            m_builder.Append(CultureInfo.InvariantCulture, $"Pointer {p.X:0}, {p.Y:0}\nButtons held: ");
            AppendHeld(m_builder, Enum.GetValues<PointerButton>().Where(input.IsButtonHeld).Select(KeyNames.Of));
            m_builder.Append("\nKeys held: ");
            AppendHeld(m_builder, Enum.GetValues<Key>().Where(k => k != Key.None && input.IsKeyHeld(k)).Select(KeyNames.Of));
            Status.Value = m_builder.ToString();
        }

        if (Log is not null && input.Events.Count > 0)
        {
            Log.Value = m_recent.Count == 0 ? "" : string.Join('\n', m_recent);
        }
    }

    private static void AppendHeld(StringBuilder builder, IEnumerable<string> names)
    {
        int before = builder.Length;
        builder.AppendJoin(", ", names);
        if (builder.Length == before)
        {
            builder.Append("none");
        }
    }
}
