using System.Numerics;
using Engine.Typography;
using Engine.UI;
using MainGame.Board;
using MainGame.Defines;
using MainGame.Guide;
using MainGame.Level;
using SdkAdapter.Platform;
using VarnokFramework.Localisation;
using VarnokFramework.UI;

namespace App.Tests;

/// <summary>The game's panels in every language the game ships: no text runs out of its box.</summary>
public sealed class TranslationFitTests
{
    // The most of a button's height that a label wrapped over lines may take.
    private const float WrappedLabelShare = 0.8f;

    private static readonly AllLanguage[] s_shipped =
    [
        AllLanguage.English, AllLanguage.Spanish, AllLanguage.Indonesian, AllLanguage.Portuguese,
        AllLanguage.French, AllLanguage.German, AllLanguage.Japanese,
    ];

    [Fact]
    public void Every_text_of_the_game_panels_and_the_tutorial_fits_its_box_in_all_seven_languages()
    {
        using var run = new GameRun(ads: StandInSettings.Default with { Fill = 0 });
        Assert.True(run.RunUntil(() => run.Find(UIID.GuidePanel) is not null, 1));
        var board = (LevelPanel)run.Find(UIID.LevelPanel)!;
        run.Panels.OpenPanel(UIID.EnterPanel);
        run.Panels.OpenPanel(UIID.SuccessPanel, LevelMgr.S.GetLvConfig(7)!.Answer);
        run.Panels.OpenPanel(UIID.FailedPanel, board);
        run.Panels.OpenPanel(UIID.AdLoadingPanel, RewardType.Hint, board);
        run.Panels.OpenPanel(UIID.SettingsPanel);
        run.Host.Step();
        UIID[] kinds = [UIID.MainPanel, UIID.LevelPanel, UIID.GuidePanel, UIID.EnterPanel, UIID.SuccessPanel, UIID.FailedPanel, UIID.AdLoadingPanel, UIID.SettingsPanel];
        AbstractPanel[] panels = [.. kinds.Select(k => run.Find(k) ?? throw new InvalidOperationException($"{k} did not open"))];
        var guide = (GuidePanel)run.Find(UIID.GuidePanel)!;
        Text description = guide.SceneObject.Find("Des/Text")!.GetComponent<Text>()!;

        var misfits = new List<string>();
        foreach (AllLanguage language in s_shipped)
        {
            I18NMgr.S.ChangeLanguage(language);
            foreach (AbstractPanel panel in panels)
            {
                var translated = new List<AutoTranslateBase>();
                panel.SceneObject.GetComponentsInChildren(translated, includeInactive: true);
                foreach (AutoTranslateBase label in translated)
                {
                    label.Translate(language);
                    Check(label.GetComponent<Text>()!, $"{language} {panel.Name} '{label.key}'", misfits);
                }
            }

            var steps = new List<GuideStep>();
            guide.SceneObject.GetComponents(steps);
            foreach (GuideStep step in steps)
            {
                description.Value = "";
                step.showDes();
                if (description.Value.Length > 0)
                {
                    Check(description, $"{language} the description of {step.GetType().Name}", misfits);
                }
            }
        }

        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    // A text fits when its lines, at the size it is drawn, lie within its box.
    private static void Check(Text text, string what, List<string> misfits)
    {
        Vector2 box = text.RectTransform.Size;
        FontMetrics metrics = text.EffectiveFont.Metrics;
        IReadOnlyList<TextLine> lines = text.Lines;
        float size = text.ShownFontSize;
        float width = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        float height = lines.Count == 0 ? 0f : metrics.LineHeight(size) * (1f + ((lines.Count - 1) * text.LineSpacing));
        if (width > box.X + 0.5f || height > box.Y + 0.5f)
        {
            misfits.Add($"{what}: \"{text.Value}\" needs {width:F0} x {height:F0} at size {size:F0}, its box is {box.X:F0} x {box.Y:F0}");
        }

        // Wrapping breaks at spaces and between CJK characters; a break anywhere else cut a word.
        for (int l = 1; l < lines.Count; l++)
        {
            int at = lines[l].Start;
            if (at > 0 && !char.IsWhiteSpace(text.Value[at - 1]) && !TextLayout.IsCjk(text.Value[at - 1]) && !TextLayout.IsCjk(text.Value[at]))
            {
                misfits.Add($"{what}: \"{text.Value}\" is cut inside a word at size {size:F0}");
            }
        }

        // A label wrapped over lines inside a button keeps room above and below: lines that fill the
        // button from edge to edge run into its rounded ends.
        if (lines.Count > 1 && text.SceneObject.Parent is { } parent && parent.GetComponent<Selectable>() is not null
            && height > parent.GetComponent<RectTransform>()!.Size.Y * WrappedLabelShare)
        {
            misfits.Add($"{what}: \"{text.Value}\" wraps to {lines.Count} lines {height:F0} tall, in a button {parent.GetComponent<RectTransform>()!.Size.Y:F0} tall");
        }
    }
}
