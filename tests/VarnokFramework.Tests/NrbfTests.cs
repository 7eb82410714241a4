/*
 * Checks SerializeHelper's binary form by writing object graphs to files and reading them back,
 * both with SerializeHelper itself and with the platform's NrbfDecoder. The sample graph holds
 * nulls, negative numbers and shared references, so a round trip also shows that object identity
 * survives. Other tests damage the bytes, by renaming a class, cutting the stream or fuzzing it,
 * and expect null plus log lines instead of an exception. The helpers at the end turn a graph into
 * bytes and patch names inside them.
 */
using System.Formats.Nrbf;
using System.Text;
using Nonogram.Testing;
using VarnokFramework.Data;
using Entry = Nonogram.Testing.NrbfSamples.Entry;
using Table = Nonogram.Testing.NrbfSamples.Table;
using Unit = Nonogram.Testing.NrbfSamples.Unit;

namespace VarnokFramework.Tests;

public sealed class NrbfTests
{
    /// <summary>
    /// Runs once, before any test of the class. A graph with a class name the serializer does not
    /// know is refused, so the sample classes are registered first.
    /// </summary>
    static NrbfTests() => NrbfSamples.Register();

    private static Table Sample() => NrbfSamples.Full();

    [Fact]
    public void A_record_graph_round_trips_through_a_file()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "asset_bindle_config.bin");
        Assert.True(SerializeHelper.SerializeBinary(path, Sample()));

        var read = Assert.IsType<Table>(SerializeHelper.DeserializeBinary(path));
        Assert.Equal("ui", read.m_Key);
        Assert.Equal(-5, read.m_BuildTime);
        Assert.True(read.m_Flag);
        Assert.Equal(0.5, read.m_Scale);
        Assert.Equal([3, -1], read.m_Counts!);
        Assert.Equal(3, read.m_ABUnitArray!.Length);
        Unit ui = read.m_ABUnitArray[0];
        Assert.Equal(("ui/panels", 638_000_000_000_000_000L, 1234), (ui.abName, ui.buildTime, ui.fileSize));
        Assert.Equal(["common", "fonts"], ui.abDepends!);
        // A null array comes back as null, not as an empty array.
        Assert.Null(read.m_ABUnitArray[1].abDepends);
        // Elements 0 and 2 are one object in the graph. A reader that copied on each reference
        // would pass the value checks above and fail here.
        Assert.Same(ui, read.m_ABUnitArray[2]);
        Assert.Same(read.m_ABUnitArray[1], read.m_Main);
        Entry entry = read.m_AssetDataArray![0];
        Assert.Equal(("mainpanel", 0, (short)1), (entry.m_AssetName, entry.m_AbIndex, entry.m_AssetType));
        Assert.Null(read.m_AssetDataArray[1]);
    }

    [Fact]
    public void The_stream_is_standard_nrbf_naming_the_record_classes()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "t.bin");
        SerializeHelper.SerializeBinary(path, Sample());

        using FileStream stream = File.OpenRead(path);
        // Decoding with the platform's reader catches a mistake that SerializeHelper's writer and
        // reader might share and so hide from a round trip.
        ClassRecord root = NrbfDecoder.DecodeClassRecord(stream);
        Assert.Equal(typeof(Table).FullName, root.TypeName.FullName);
        Assert.Equal("VarnokFramework.Tests", root.TypeName.AssemblyName!.Name);
        // The sequence is compared too, so reordering the members of the stored form fails here.
        Assert.Equal(["m_Key", "m_ABUnitArray", "m_AssetDataArray", "m_Counts", "m_Main", "m_BuildTime", "m_Flag", "m_Scale"], root.MemberNames);
        Assert.Equal(typeof(Unit).FullName + "[]", root.GetArrayRecord("m_ABUnitArray")!.TypeName.FullName);
    }

    [Fact]
    public void A_shorter_graph_written_over_a_longer_file_leaves_no_tail()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, "t.bin");
        SerializeHelper.SerializeBinary(path, Sample());
        long longer = new FileInfo(path).Length;
        SerializeHelper.SerializeBinary(path, new Table { m_Key = "k" });

        // A reader that stops at the end record would not notice old bytes behind it, so the file
        // length is checked as well as the content.
        Assert.True(new FileInfo(path).Length < longer);
        Assert.Equal("k", Assert.IsType<Table>(SerializeHelper.DeserializeBinary(path)).m_Key);
    }

    /// <summary>
    /// Each pair has equal length, which keeps the length prefixes in the stream valid, so only the
    /// name is wrong. The plus sign is how a nested class is written in a type name. The first row
    /// renames the root class, the second a class held deeper in the graph.
    /// </summary>
    [Theory]
    [InlineData("+Table", "+Tabla")]
    [InlineData("+Entry", "+Entrx")]
    public void A_graph_holding_a_foreign_record_class_is_refused(string name, string foreign)
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        string path = Path.Combine(t.DataDir, "t.bin");
        SerializeHelper.SerializeBinary(path, Sample());
        byte[] bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, Replace(bytes, name, foreign));

        Assert.Null(SerializeHelper.DeserializeBinary(path));
        // One error names the unknown type; two general warnings follow, the second with the path.
        Assert.Contains("is not a known type", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Equal(["DeserializeBinary Failed!", "DeserializeBinary Failed:" + path], log.Texts(Engine.Diagnostics.LogKind.Warning));
    }

    [Fact]
    public void Malformed_streams_and_bad_arguments_give_null_with_warnings()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        byte[] bytes = WriteSample(t);

        Assert.Null(SerializeHelper.DeserializeBinary(new MemoryStream(bytes[..(bytes.Length / 2)])));
        Assert.Null(SerializeHelper.DeserializeBinary(new MemoryStream()));
        Assert.Null(SerializeHelper.DeserializeBinary((Stream?)null));
        Assert.Null(SerializeHelper.DeserializeBinary(""));
        Assert.Null(SerializeHelper.DeserializeBinary(Path.Combine(t.DataDir, "missing.bin")));
        Assert.False(SerializeHelper.SerializeBinary("", Sample()));
        Assert.False(SerializeHelper.SerializeBinary(Path.Combine(t.DataDir, "x.bin"), null));
        // StringBuilder is not a registered record class, so the call gives false, and it adds no
        // warning: eight calls above and here, seven warnings below.
        Assert.False(SerializeHelper.SerializeBinary(Path.Combine(t.DataDir, "x.bin"), new StringBuilder()));

        Assert.Equal(
            ["DeserializeBinary Failed!", "DeserializeBinary Failed!", "DeserializeBinary Failed!", "DeserializeBinary Without Valid Path.",
                "DeserializeBinary File Not Exit.", "SerializeBinary Without Valid Path.", "SerializeBinary obj is Null."],
            log.Texts(Engine.Diagnostics.LogKind.Warning));
        // Neither refused save may leave a file behind, not even an empty one.
        Assert.False(File.Exists(Path.Combine(t.DataDir, "x.bin")));
    }

    [Fact]
    public void Mutated_streams_give_a_graph_or_null_never_an_error()
    {
        using var t = new TestHost();
        using var quiet = new LogCapture();
        List<byte[]> samples = [.. NrbfSamples.Graphs().Select(graph => Written(t, graph))];

        // The result is discarded because a mutated stream may still decode to a graph; the test
        // fails only when an exception escapes.
        Fuzz.Run(samples, 3000, 31, input => _ = SerializeHelper.DeserializeBinary(new MemoryStream(input)));
    }

    private static byte[] WriteSample(TestHost t) => Written(t, Sample());

    private static byte[] Written(TestHost t, object graph)
    {
        // Every graph goes to the same s.bin. That works because the bytes are read back before
        // the next graph is written.
        string path = Path.Combine(t.DataDir, "s.bin");
        Assert.True(SerializeHelper.SerializeBinary(path, graph));
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Patches a copy in place, so both texts must have the same UTF-8 length: a shorter one would
    /// leave part of the old name, a longer one would overwrite the bytes after it.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        byte[] a = Encoding.UTF8.GetBytes(from);
        byte[] b = Encoding.UTF8.GetBytes(to);
        byte[] copy = [.. bytes];
        for (int i = 0; i + a.Length <= copy.Length; i++)
        {
            if (copy.AsSpan(i, a.Length).SequenceEqual(a))
            {
                b.CopyTo(copy, i);
            }
        }

        return copy;
    }
}
