using VarnokFramework.UI;

namespace MainGame.Tests.Board;

/// <summary>Stands for the panels the level panel opens (success, failure, advert wait, tutorial): it keeps what it was opened with.</summary>
public sealed class ProbeGamePanel : AbstractPanel
{
    public object[] LastArgs { get; private set; } = [];

    protected override void OnPanelOpen(object[] args) => LastArgs = args;
}
