using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Assets;
using VarnokFramework.Audio;
using VarnokFramework.Net;

namespace VarnokFramework.Config;

/// <summary>The framework's configuration asset types, registered under their "$config" names before any of its code runs.</summary>
internal static class FrameworkConfigTypes
{
#pragma warning disable CA2255 // a resource load anywhere must find these types, before their classes are first touched
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The JSON contract is built when a file is first read, not on the way to the first frame.
        ConfigTypes.Register<AppConfig>(AppConfig.ConfigTypeName, static (json, _) => json.Deserialize(AppConfigJson.Default.AppConfig));
        ConfigTypes.Register(AudioClipData.ConfigTypeName, AudioClipData.Read);
        ConfigTypes.Register<NetConfig>(NetConfig.ConfigTypeName, NetConfig.Read);
    }
}
