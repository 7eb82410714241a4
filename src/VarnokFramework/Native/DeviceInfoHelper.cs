namespace VarnokFramework.Native;

/// <summary>Device questions: the model and the stable identifier; a desktop has no advertising identifier.</summary>
public static class DeviceInfoHelper
{
    public static string GetDeviceModel() => DesktopDevice.Current.DeviceModel;

    public static string GetUUID() => DesktopDevice.Current.DeviceId;

    public static string GetIDFA() => string.Empty;

    public static bool HasIDFA() => false;
}
