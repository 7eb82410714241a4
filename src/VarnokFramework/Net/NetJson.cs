using System.Text.Json.Serialization;
using MainGame;

namespace VarnokFramework.Net;

/// <summary>The source-generated readers of the network's settings and replies: members by their declared names.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(NetConfig))]
[JsonSerializable(typeof(LocationMgr.IpInfo))]
[JsonSerializable(typeof(PlinkettNetHelper.Respond<PlinkettNetHelper.NetResult>), TypeInfoPropertyName = "RespondNetResult")]
[JsonSerializable(typeof(RemoteConfResponse))]
internal sealed partial class NetJson : JsonSerializerContext;
