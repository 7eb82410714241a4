using Engine.Requests;

namespace VarnokFramework.Net;

/// <summary>A text request; the success callback gets the reply body undecoded.</summary>
public sealed class CustomWebRequest(WebRequest request, Action<string>? success, Action? failed) : CustomWebRequestBase<string>(request, success, failed)
{
    /// <summary>
    /// A media type the reply must carry ("json" matches "application/json;charset=utf-8");
    /// a reply of another type is a failure. Null takes any reply.
    /// </summary>
    public string? expectContentType { get; set; }

    protected override string? TakeResult(WebRequest request, out string? fault)
    {
        request.ResponseHeaders.TryGetValue("Content-Type", out string? type);
        if (expectContentType is not null && (type is null || !type.Contains(expectContentType, StringComparison.OrdinalIgnoreCase)))
        {
            fault = "unexpected content type '" + (type ?? string.Empty) + "'";
            return null;
        }

        fault = null;
        return request.Text ?? string.Empty;
    }
}
