using MainGame.Panels;

namespace App.Tests;

/// <summary>The game's dialog base with nothing of its own, to watch its animation rules.</summary>
internal sealed class ProbeDialog : BaseDialogPanel
{
    public bool IsAnimating => m_IsAnim;
}
