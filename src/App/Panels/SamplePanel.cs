/*
 * Fills in a sample card each time it opens, with the panel's id, the way it was opened and a
 * place and stripe colour derived from that id. It serves both SamplePanel and SampleDepend, told
 * apart by uiID.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Templates;
using Engine.UI;
using VarnokFramework.UI;

namespace App.Panels;

/// <summary>A card that says which instance it is and how it was opened; staggered so layers show.</summary>
public sealed class SamplePanel : AbstractPanel
{
    private static readonly Color[] s_stripes =
    [
        Color.FromHex("#2F6FDB"), Color.FromHex("#E07A3F"), Color.FromHex("#3FA36B"), Color.FromHex("#9A5BD0"), Color.FromHex("#D0475B"),
    ];

    [SerializeField]
    private Image? _card = null;

    [SerializeField]
    private Text? _title = null;

    [SerializeField]
    private Text? _body = null;

    [SerializeField]
    private Button? _close = null;

    protected override void OnUIInit() => _close?.OnClick.AddListener(CloseSelfPanel);

    protected override void OnPanelOpen(object[] args)
    {
        // The opening argument is optional: none, or one that is not a string, reads "opened".
        string how = args.Length > 0 && args[0] is string s ? s : "opened";
        int id = panelID;
        if (_title is not null)
        {
            _title.Value = "Panel #" + id;
        }

        if (_body is not null)
        {
            _body.Value = how + (uiID == (int)SandboxUI.SampleDepend ? ", closes with its master" : string.Empty);
        }

        if (_card is not null)
        {
            // Five steps, one per entry of s_stripes, so the two must change together. Id 7 gives
            // step 2: position (0, 120) and the third colour; id 12 lands on the same spot.
            int step = id % 5;
            _card.RectTransform.AnchoredPosition = new Vector2(-160 + (step * 80), 300 - (step * 90));
            if (_card.SceneObject.Find("Stripe")?.GetComponent<Image>() is Image stripe)
            {
                stripe.Color = s_stripes[step];
            }
        }
    }
}
