using VarnokFramework.Data;

namespace Nonogram.Testing;

/// <summary>
/// Record classes of the shape the asset table uses, and graphs of them: the samples of the
/// binary reader's tests and of the fuzz runner.
/// </summary>
internal static class NrbfSamples
{
    public static void Register()
    {
        BinaryRecordTypes.Register<Table>();
        BinaryRecordTypes.Register<Unit>();
        BinaryRecordTypes.Register<Entry>();
    }

    /// <summary>A graph with every kind of member, shared records, a null array item and a back reference.</summary>
    public static Table Full()
    {
        var ui = new Unit { abName = "ui/panels", abDepends = ["common", "fonts"], buildTime = 638_000_000_000_000_000, fileSize = 1234 };
        var common = new Unit { abName = "common", fileSize = 99 };
        return new Table
        {
            m_Key = "ui",
            m_ABUnitArray = [ui, common, ui],
            m_AssetDataArray = [new Entry { m_AssetName = "mainpanel", m_AbIndex = 0, m_AssetType = 1 }, null!],
            m_Counts = [3, -1],
            m_Main = common,
            m_BuildTime = -5,
            m_Flag = true,
            m_Scale = 0.5,
        };
    }

    public static IEnumerable<object> Graphs() =>
        [Full(), new Table { m_Key = "k", m_Counts = [] }, new Unit { abName = "a", abDepends = ["b"] }];

    internal sealed class Unit
    {
        public string abName = string.Empty;
        public string[]? abDepends;
        public long buildTime;
        public int fileSize;
    }

    internal sealed class Entry
    {
        public string m_AssetName = string.Empty;
        public int m_AbIndex;
        public short m_AssetType;
    }

    internal sealed class Table
    {
        public string m_Key = string.Empty;
        public Unit[]? m_ABUnitArray;
        public Entry[]? m_AssetDataArray;
        public int[]? m_Counts;
        public Unit? m_Main;
        public long m_BuildTime;
        public bool m_Flag;
        public double m_Scale;
    }
}
