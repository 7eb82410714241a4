namespace VarnokFramework.Res;

/// <summary>Comparisons between two asset data tables.</summary>
public static class ABUnitHelper
{
    /// <summary>
    /// The archives of <paramref name="newData"/> that hold a newer build than in
    /// <paramref name="oldData"/>: a different md5 with a greater build time, and, when
    /// <paramref name="addNew"/>, the archives the old table does not know. Null when either table is.
    /// </summary>
    public static List<ABUnit>? CalculateLateList(AssetDataTable? oldData, AssetDataTable? newData, bool addNew)
    {
        if (oldData is null || newData is null)
        {
            return null;
        }

        List<ABUnit> units = newData.GetAllABUnit();
        List<ABUnit> result = [];
        for (int i = units.Count - 1; i >= 0; i--)
        {
            ABUnit unit = units[i];
            ABUnit? old = oldData.GetABUnit(unit.abName);
            if (old is null)
            {
                if (addNew)
                {
                    result.Add(unit);
                }
            }
            else if (!string.Equals(old.md5, unit.md5, StringComparison.Ordinal) && old.buildTime < unit.buildTime)
            {
                result.Add(unit);
            }
        }

        return result;
    }
}
