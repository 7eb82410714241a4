namespace SdkAdapter.Platform;

/// <summary>An error of the advert SDK: a code, a message and the domain it comes from.</summary>
public class AdError
{
    public AdError(int code, string message, string domain = "com.google.android.gms.ads")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }

    public string Message { get; }

    public string Domain { get; }

    public int GetCode() => Code;

    public string GetMessage() => Message;

    public string GetDomain() => Domain;

    public override string ToString() => $"{{ Code: {Code}, Message: {Message}, Domain: {Domain} }}";
}
