using System.Runtime.CompilerServices;
using Engine;

namespace VarnokFramework;

/// <summary>The framework's configuration asset types, registered under their "$config" names before any of its code runs.</summary>
internal static class FrameworkConfigTypes
{
#pragma warning disable CA2255 // a resource load anywhere must find these types, before their classes are first touched
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ConfigTypes.Register(AppConfig.ConfigTypeName, AppConfigJson.Default.AppConfig);
        ConfigTypes.Register(AudioClipData.ConfigTypeName, AudioClipData.Read);
        ConfigTypes.Register(NetConfig.ConfigTypeName, NetJson.Default.NetConfig);
    }
}
