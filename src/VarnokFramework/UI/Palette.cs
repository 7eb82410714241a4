using Engine.Drawing;

namespace VarnokFramework.UI;

/// <summary>
/// The game's colours, one name each, for everything that draws the game: the panel tool's
/// templates, the desktop stand-ins of the outside services and the program's own scenes.
/// Hand-written templates spell the same values out as hex.
/// </summary>
public static class Palette
{
    /// <summary>The warm paper behind every screen, and the window's clear colour.</summary>
    public static readonly Color Paper = Color.FromHex("#F5F1E8");

    /// <summary>The white face of cards, cells and switches, and the text on a blue button.</summary>
    public static readonly Color Card = Color.FromHex("#FFFFFF");

    /// <summary>The blue of a filled cell, a main button, and anything lit or held.</summary>
    public static readonly Color Filled = Color.FromHex("#2F6FDB");

    /// <summary>Dark ink for titles, labels and clue numbers.</summary>
    public static readonly Color Ink = Color.FromHex("#2B2B2B");

    /// <summary>Quieter ink for secondary text.</summary>
    public static readonly Color Muted = Color.FromHex("#7A7468");

    /// <summary>Rules and the empty cells of small pictures, on paper and cards.</summary>
    public static readonly Color Line = Color.FromHex("#E4DED1");

    /// <summary>The face of a secondary button.</summary>
    public static readonly Color Soft = Color.FromHex("#E8EEFB");

    /// <summary>The light face behind a clue's numbers.</summary>
    public static readonly Color ClueFace = Color.FromHex("#EAEEF9");

    /// <summary>The board's thin grid lines (the gaps between cells).</summary>
    public static readonly Color GridLine = Color.FromHex("#C5CCDD");

    /// <summary>The board's frame and its thicker rule every fifth cell.</summary>
    public static readonly Color Rule = Color.FromHex("#5A6478");

    /// <summary>The grey of a cross.</summary>
    public static readonly Color CrossInk = Color.FromHex("#8A93A8");

    /// <summary>A heart, and a wrong mark's flash.</summary>
    public static readonly Color Heart = Color.FromHex("#D0475B");

    /// <summary>The see-through dim behind a dialog.</summary>
    public static readonly Color Dim = Color.FromHex("#1B1F2A99");
}
