using Engine.Drawing;

namespace App;

/// <summary>The program's colours that more than one scene or the window itself uses.</summary>
public static class Palette
{
    /// <summary>The warm paper behind every screen, and the window's clear colour.</summary>
    public static readonly Color Paper = Color.FromHex("#F5F1E8");

    /// <summary>The blue of a filled cell, and of anything lit or held.</summary>
    public static readonly Color Filled = Color.FromHex("#2F6FDB");

    /// <summary>Dark ink for titles and labels.</summary>
    public static readonly Color Ink = Color.FromHex("#2B2B2B");
}
