/*
 * Checks easing curves, tweens and sequences on a test host whose clock the tests move with
 * Advance. A test creates the host first, because tweens are started through static calls that are
 * not handed one. It then builds tweens over local variables or UI components, moves the clock,
 * and checks values, callbacks and whether the tween is still active. The advances are multiples
 * of 0.125 s, which floats hold exactly, so the sums carry no rounding error.
 */
using System.Numerics;
using Engine.Tests.UI;
using Engine.Tweening;
using Engine.UI;
using Nonogram.Testing;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    // Values of the standard formulas at a quarter and at a half of the way.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f)]
    [InlineData(Ease.InQuart, 0.00390625f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.68359375f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.0009765625f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.7626953f, 0.96875f)]
    [InlineData(Ease.InSine, 0.07612047f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.38268343f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.14644662f, 0.5f)]
    [InlineData(Ease.InExpo, 0.0055242716f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.8232233f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.031754136f, 0.13397461f)]
    [InlineData(Ease.OutCirc, 0.66143783f, 0.8660254f)]
    [InlineData(Ease.InBack, -0.06413656f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f)]
    [InlineData(Ease.InOutBack, -0.09968184f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.47265625f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.02734375f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.9116116f, 1.015625f)]
    [InlineData(Ease.InElastic, -0.0055242716f, -0.015625f)]
    public void EasingsFollowTheirFormulasOnTheClock(Ease ease, float atQuarter, float atHalf)
    {
        // Four decimals absorb float rounding in the sines and powers; the two ends are compared
        // exactly, so a tween starts on its start value and lands on its target.
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 4);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        // A 1-second tween from 0 to 100 shows the same curve on the hand-driven clock.
        using var t = new TestHost();
        float value = 0f;
        Engine.Tweening.Tweens.To(() => value, v => value = v, 100f, 1f).SetEase(ease);
        // The expected value is the curve's fraction times 100: InQuad gives 6.25 here, and
        // OutBack passes the target with 108.77 at the half.
        t.Host.Advance(0.25, 0.125f);
        Assert.Equal(atQuarter * 100f, value, 2);
        t.Host.Advance(0.25, 0.125f);
        Assert.Equal(atHalf * 100f, value, 2);
        // This takes the clock to 1.25 s, past the end, where the value must rest at 100 instead
        // of running on.
        t.Host.Advance(0.75, 0.125f);
        Assert.Equal(100f, value, 4);
    }

    /// <summary>
    /// In seconds, a runs 0 to 0.5, b joins it from 0 to 1, the callback falls at 1.5 and the last
    /// tween runs 1.5 to 2. The checks at 0.25, 0.75, 1.25, 1.75 and 2.25 lie between those edges,
    /// so none depends on how an exact boundary is treated.
    /// </summary>
    [Fact]
    public void ASequenceAppendsJoinsWaitsAndCallsBackInOrder()
    {
        using var t = new TestHost();
        var log = new List<string>();
        float a = 0f;
        float b = 0f;
        Sequence s = Engine.Tweening.Tweens.Sequence()
            .Append(Engine.Tweening.Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(Engine.Tweening.Tweens.To(() => b, v => b = v, 2f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Append(Engine.Tweening.Tweens.To(() => a, v => a = v, 0f, 0.5f).SetEase(Ease.Linear));
        s.OnComplete(() => log.Add("done"));
        // The longer of two joined tweens sets the length of their step: max(0.5, 1) + 0.5 + 0.5 =
        // 2, the callback taking no time.
        Assert.Equal(2f, s.Duration, 4);

        t.Host.Advance(0.25, 0.125f);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0.5f, b, 3);
        t.Host.Advance(0.5, 0.125f);
        Assert.Equal(["a"], log);
        Assert.Equal(1f, a, 3);
        Assert.Equal(1.5f, b, 3);

        // The interval runs from 1 to 1.5; the last tween starts from the value it finds then.
        t.Host.Advance(0.5, 0.125f);
        Assert.Equal(["a", "b"], log);
        t.Host.Advance(0.5, 0.125f);
        Assert.Equal(["a", "b", "callback"], log);
        Assert.Equal(0.5f, a, 3);
        t.Host.Advance(0.5, 0.125f);
        Assert.Equal(["a", "b", "callback", "done"], log);
        Assert.Equal(0f, a, 4);
        Assert.False(s.IsActive);
    }

    /// <summary>
    /// The declared types are part of the test: these chains compile only while the shared setters
    /// return the type they were called on.
    /// </summary>
    [Fact]
    public void SettingsKeepTheTweensOwnTypeSoOneChainSetsEverything()
    {
        using var t = new TestHost();
        float x = 0f;
        float y = 0f;
        int completions = 0;

        // Shared settings first, then what only a value tween or a sequence has, in one chain each.
        Tweener<float> yoyo = Engine.Tweening.Tweens.To(() => x, v => x = v, 10f, 0.5f)
            .SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completions++).SetLoops(2, LoopType.Yoyo);
        // The delay holds back the whole sequence, so y runs from 0.25 to 0.75 s and is halfway at
        // the first check.
        Sequence later = Engine.Tweening.Tweens.Sequence().SetDelay(0.25f).Append(Engine.Tweening.Tweens.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear));

        t.Host.Advance(0.5, 0.125f);
        Assert.Equal(0f, x, 3);
        Assert.Equal(0.5f, y, 3);
        t.Host.Advance(0.25, 0.125f);
        Assert.Equal(5f, x, 3);
        // At 1.25 s the yoyo is halfway back through its second loop, so x is 5 again. Completion
        // waits for both loops, until 0.5 + 2 x 0.5 = 1.5 s.
        t.Host.Advance(0.5, 0.125f);
        Assert.Equal(5f, x, 3);
        Assert.Equal(0, completions);
        t.Host.Advance(0.25, 0.125f);
        Assert.Equal(0f, x, 3);
        Assert.Equal(1, completions);
        Assert.False(yoyo.IsActive);
        Assert.False(later.IsActive);
        Assert.Equal(1f, y, 3);
    }

    [Fact]
    public void RealTimeTweensIgnoreTheTimeScaleAndScaledOnesFollowIt()
    {
        using var t = new TestHost();
        float scaled = 0f;
        float real = 0f;
        Engine.Tweening.Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Engine.Tweening.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(realTime: true);
        // Set after both tweens were made, so the scale must act while they run: half a second
        // counts as 0.25 s for the scaled one.
        t.World.Clock.TimeScale = 0.5f;
        t.Host.Advance(0.5, 0.125f);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(0.5f, real, 3);
    }

    [Fact]
    public void KillStopsWithoutCompletingUnlessAsked()
    {
        using var t = new TestHost();
        float x = 0f;
        var log = new List<string>();
        Tween tween = Engine.Tweening.Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        t.Host.Advance(0.5, 0.125f);
        tween.Kill();
        t.Host.Advance(1, 0.125f);
        Assert.Equal(5f, x, 3);
        Assert.Equal(["kill"], log);

        object target = new();
        Engine.Tweening.Tweens.To(() => x, v => x = v, 20f, 1f).SetTarget(target).OnComplete(() => log.Add("complete"));
        // Completing needs no clock step: x jumps to 20 and OnComplete runs within the call. The
        // count is 1 because the first tween is already gone.
        Assert.Equal(1, Engine.Tweening.Tweens.Kill(target, complete: true));
        Assert.Equal(20f, x);
        Assert.Equal(["kill", "complete"], log);
    }

    /// <summary>
    /// In both modes the tween is removed without completing and alpha keeps its last value. They
    /// differ in the log: with safe mode off there is one error for the whole remaining second, not
    /// one per step, and with it on there is none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATweenWhoseTargetIsDestroyedStops(bool safeMode)
    {
        using var log = new LogCapture();
        using var t = Ui.Host();
        Engine.Tweening.Tweens.Init(safeMode: safeMode);
        RectTransform canvas = Ui.Canvas();
        AlphaGroup group = Ui.Box(canvas, "g", 0, 0, 10, 10).Add<AlphaGroup>();
        bool completed = false;
        group.FadeTo(0f, 1f).OnComplete(() => completed = true);
        t.Host.Advance(0.25, 0.125f);
        float alpha = group.Alpha;
        group.SceneObject.Destroy();
        t.Host.Advance(1, 0.125f);
        Assert.False(completed);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(0, TweenRunner.For(t.World).Count);
        Assert.Equal(safeMode ? 0 : 1, log.Errors.Count());
    }

    [Fact]
    public void ShortcutsMoveScaleAndFade()
    {
        using var t = Ui.Host();
        RectTransform canvas = Ui.Canvas();
        RectTransform box = Ui.Box(canvas, "box", 0, 0, 100, 100);
        Image image = box.Add<Image>();
        // This ends at 0.33 s, before the check at 0.5 s, so OutBack's overshoot is over and the
        // scale has settled.
        box.ScaleTo(0.5f, 0.33f).SetEase(Ease.OutBack);
        box.LocalMoveTo(box.LocalPosition + new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear);
        image.FadeTo(0f, 1f).SetEase(Ease.Linear);
        Vector3 start = box.LocalPosition;
        t.Host.Advance(0.5, 0.125f);
        Assert.Equal(start.X + 50f, box.LocalPosition.X, 2);
        Assert.Equal(0.5f, box.LocalScale.X, 4);
        // Half of 255 is 127.5; the range leaves room for rounding to a byte.
        Assert.InRange(image.Color.A, 126, 129);
    }
}
