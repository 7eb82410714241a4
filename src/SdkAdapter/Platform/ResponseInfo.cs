namespace SdkAdapter.Platform;

/// <summary>What the advert SDK says about the response that filled an advert.</summary>
public sealed class ResponseInfo
{
    private readonly string m_adapterClass;
    private readonly string m_responseId;

    public ResponseInfo(string adapterClass, string responseId)
    {
        m_adapterClass = adapterClass;
        m_responseId = responseId;
    }

    public string GetMediationAdapterClassName() => m_adapterClass;

    public string GetResponseId() => m_responseId;
}
