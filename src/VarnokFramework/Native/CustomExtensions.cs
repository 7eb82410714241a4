using Engine.Hosting;

namespace VarnokFramework.Native;

/// <summary>Small helpers of the widgets.</summary>
public static class CustomExtensions
{
    /// <summary>The settings-store switch of the buzz (an integer, default 1; above 0 is on).</summary>
    public const string BuzzStateKey = "BuzzState";

    /// <summary>Vibrates for <paramref name="milliseconds"/> when the player's buzz switch is on.</summary>
    public static void DoBuzz(long milliseconds)
    {
        if (Application.Settings.GetInt(BuzzStateKey, 1) > 0)
        {
            CustomVibration.Vibrate(milliseconds);
        }
    }
}
