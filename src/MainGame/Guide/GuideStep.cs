using Engine.Scene;
using Engine.Templates;
using MainGame.Board;
using VarnokFramework.Localisation;

namespace MainGame.Guide;

/// <summary>One step of the tutorial: shows its highlight and waits until the player has done what it asks.</summary>
[ComponentName("MainGame.GuideStep")]
public class GuideStep : Behaviour
{
    [SerializeField]
    private string[] _langKey = [];

    [SerializeField]
    private GuidePanel? _guidePanel;

    protected GuidePanel? GuidePanel => _guidePanel;

    public virtual void InitStep(LevelPanel? levelPanel)
    {
    }

    public virtual void StartStep()
    {
    }

    public virtual void Finish()
    {
    }

    public virtual bool CheckFinish() => false;

    public virtual void EndStep()
    {
    }

    /// <summary>Shows the step's keys, translated and joined with blanks, in the description box.</summary>
    public void showDes()
    {
        if (_langKey.Length == 0 || _guidePanel is null)
        {
            return;
        }

        string[] parts = new string[_langKey.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = I18NMgr.S.GetCurrentLanguageStr(_langKey[i]);
        }

        _guidePanel.ShowDes(string.Join(' ', parts));
    }
}
