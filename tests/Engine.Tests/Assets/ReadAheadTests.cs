/*
 * Checks how a parse made ahead is handed to the loader that asks for it later. Parse stores a
 * result under a file's path, Take gives it out when both type and bytes match, and Waiting counts
 * what is still stored. That store is static and so outlives a test, which is why the constructor
 * and Dispose both empty it with Drop. The tests work on a table.json in a temporary folder of
 * their own.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>Files parsed ahead: taken once, and only for the very bytes the loader read.</summary>
public sealed class ReadAheadTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("read-ahead-").FullName;

    public ReadAheadTests() => ReadAhead.Drop();

    public void Dispose()
    {
        ReadAhead.Drop();
        Directory.Delete(m_dir, recursive: true);
    }

    [Theory]
    [InlineData("the very bytes", "abc", "abc", true)]
    [InlineData("a file changed after it was read ahead", "abc", "abd", false)]
    [InlineData("a file grown after it was read ahead", "abc", "abcd", false)]
    public void A_parse_is_taken_only_for_the_bytes_it_was_made_from(string what, string ahead, string loaded, bool taken)
    {
        string file = Path.Combine(m_dir, "table.json");
        File.WriteAllText(file, ahead);
        ReadAhead.Parse(file, bytes => new Parsed(bytes.Length));
        File.WriteAllText(file, loaded);

        Parsed? got = ReadAhead.Take<Parsed>(file, File.ReadAllBytes(file));

        Assert.True(taken == got is not null, what);
        // The entry is gone whether the bytes matched or not: after "abc" met "abd" nothing waits,
        // so a stale parse cannot turn up later.
        Assert.Equal(0, ReadAhead.Waiting);
        Assert.Null(ReadAhead.Take<Parsed>(file, File.ReadAllBytes(file)));
    }

    [Fact]
    public void A_parse_is_taken_once_by_its_own_type_under_any_spelling_of_its_path()
    {
        string file = Path.Combine(m_dir, "table.json");
        File.WriteAllText(file, "abc");
        ReadAhead.Parse(file, bytes => new Parsed(bytes.Length));
        byte[] bytes = File.ReadAllBytes(file);

        // Asking for the wrong type gives null but leaves the entry in place, or the next Take
        // would find nothing.
        Assert.Null(ReadAhead.Take<string>(file, bytes));
        Parsed? first = ReadAhead.Take<Parsed>(Path.Combine(m_dir, ".", "table.json"), bytes);

        Assert.Equal(3, first?.Length);
        Assert.Null(ReadAhead.Take<Parsed>(file, bytes));
    }

    [Theory]
    [InlineData("no such file", false, true)]
    [InlineData("a parse that refuses the file", true, false)]
    public void Nothing_is_kept_for_a_file_the_loader_must_read_itself(string what, bool exists, bool parses)
    {
        string file = Path.Combine(m_dir, "table.json");
        if (exists)
        {
            File.WriteAllText(file, "abc");
        }

        ReadAhead.Parse(file, bytes => parses ? new Parsed(bytes.Length) : null);

        // With no file there is nothing to parse, and a parser returning null has refused; neither
        // may leave an entry behind.
        Assert.True(ReadAhead.Waiting == 0, what);
    }

    [Fact]
    public void Dropping_forgets_what_no_loader_took()
    {
        string file = Path.Combine(m_dir, "table.json");
        File.WriteAllText(file, "abc");
        ReadAhead.Parse(file, bytes => new Parsed(bytes.Length));
        Assert.Equal(1, ReadAhead.Waiting);

        ReadAhead.Drop();

        Assert.Null(ReadAhead.Take<Parsed>(file, File.ReadAllBytes(file)));
    }

    private sealed record Parsed(int Length);
}
