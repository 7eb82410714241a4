using System.Globalization;
using System.Text;

namespace VarnokFramework.Res;

/// <summary>
/// One packed asset archive of the table: its name relative to the export folder, the archives it
/// depends on, and the digest, build time and size the build tool recorded. A stored record of the
/// table file: its fields, in this order, are the file's members.
/// </summary>
public sealed class ABUnit
{
#pragma warning disable CA1051 // The stored record's members are its public fields.
    public string? abName;
    public string[]? abDepends;
    public string? md5;
    public long buildTime;
    public int fileSize;
#pragma warning restore CA1051

    public ABUnit(string? abName, string[]? abDepends, string? md5, long buildTime, int fileSize)
    {
        this.abName = abName;
        this.abDepends = abDepends is { Length: > 0 } ? abDepends : null;
        this.md5 = md5;
        this.buildTime = buildTime;
        this.fileSize = fileSize;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"ABName:{abName}<{md5}>-<{buildTime}>-<{fileSize}B>");
        if (abDepends is not null)
        {
            foreach (string depend in abDepends)
            {
                text.Append(CultureInfo.InvariantCulture, $" #:{depend}");
            }
        }

        return text.ToString();
    }
}
