namespace VarnokFramework.Res;

/// <summary>
/// One entry of the asset data table: an asset (or archive) name, the index of the archive that
/// holds it within its package, and its kind. A stored record of the table file: its fields, in
/// this order, are the file's members.
/// </summary>
public sealed class AssetData
{
    private string? m_AssetName;
    private int m_AbIndex;
    private short m_AssetType;

    public AssetData(string? assetName, short assetType, int abIndex)
    {
        m_AssetName = assetName;
        m_AssetType = assetType;
        m_AbIndex = abIndex;
    }

    /// <summary>The name as stored (the build tool stores lower case).</summary>
    public string? assetName
    {
        get => m_AssetName;
        set => m_AssetName = value;
    }

    /// <summary>The index of the holding archive in the package's archive list.</summary>
    public int assetBundleIndex
    {
        get => m_AbIndex;
        set => m_AbIndex = value;
    }

    /// <summary>An <see cref="eResType"/> value: archive, archive asset or scene.</summary>
    public short assetType
    {
        get => m_AssetType;
        set => m_AssetType = value;
    }
}
