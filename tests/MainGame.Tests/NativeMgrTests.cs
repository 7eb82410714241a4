/*
 * Checks what NativeMgr answers on a desktop host: the SIM country and toasts go through
 * DesktopDevice.Current, and properties through Application.Settings. Each test therefore needs a
 * live TestHost before it calls the bridge.
 */
using Engine.Hosting;
using Nonogram.Testing;
using VarnokFramework.Native;

namespace MainGame.Tests;

/// <summary>The game's bridge on the desktop: no SIM, a stable identifier, a key-value store in the settings.</summary>
public sealed class NativeMgrTests
{
    [Fact]
    public void There_is_no_sim_country_unless_a_test_sets_one()
    {
        using var t = new TestHost();
        Assert.Equal(string.Empty, NativeMgr.S.GetCountryFromSim());
        DesktopDevice.Current.SimCountry = "mx";
        // The country is handed out in upper case, whatever case the device gives.
        Assert.Equal("MX", NativeMgr.S.GetCountryFromSim());
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_across_a_restart()
    {
        using var t = new TestHost();
        string id = NativeMgr.S.GetDeviceId();
        Assert.Equal(id, DeviceInfoHelper.GetUUID());
        Assert.Equal(32, id.Length);
        t.Host.Dispose();

        // The second host opens the same folders, so an equal id must have come from what the
        // first one stored.
        using var again = new HeadlessHost(t.Folders);
        Assert.Equal(id, NativeMgr.S.GetDeviceId());
        // With no host left, the id falls back to "default" and exactly one error is logged. The
        // using disposes this host again at the end, so a second Dispose must do no harm.
        again.Dispose();

        using var log = new LogCapture();
        Assert.Equal("default", NativeMgr.S.GetDeviceId());
        Assert.StartsWith("get device id:", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_toast_of_the_game_is_a_floating_message()
    {
        using var t = new TestHost();
        var shown = new List<string>();
        DesktopDevice.Current.ToastRequested += (message, _) => shown.Add(message);
        NativeMgr.S.ShowToast("saved");
        Assert.Equal(["saved"], shown);
    }

    [Fact]
    public void Properties_go_to_the_settings_store()
    {
        using var t = new TestHost();
        NativeMgr.S.SaveProperty("k", "v");
        Assert.Equal("v", Application.Settings.GetString("k"));
        NativeMgr.S.ClearProperty("k");
        Assert.False(Application.Settings.HasKey("k"));
    }
}
