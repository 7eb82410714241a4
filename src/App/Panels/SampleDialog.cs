using System.Numerics;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;
using VarnokFramework.UI;

namespace App.Panels;

/// <summary>A dialog over the mask panel: pops in, closes on OK or the back key.</summary>
public sealed class SampleDialog : AbstractPanel, IDialogPanel
{
    [SerializeField]
    private RectTransform? _card = null;

    [SerializeField]
    private Button? _ok = null;

    public bool showAnim { get; set; } = true;

    protected override void OnUIInit() => _ok?.OnClick.AddListener(CloseSelfPanel);

    protected override void OnOpen()
    {
        // Just below the dialog, so it dims everything else and closes with it.
        OpenDependPanel(EngineUI.MaskPanel, -1);
        if (showAnim && _card is not null)
        {
            _card.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            _card.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
        }
    }

    protected override BackKeyCodeResult OnBackKeyDown()
    {
        CloseSelfPanel();
        return BackKeyCodeResult.PROCESS_AND_BLOCK;
    }
}
