/*
 * Mutates the bytes of level assets and saved boards and feeds them to LevelJson's readers, which
 * may refuse an input with null but must not throw or return null lists. One test covers the
 * logging asset reader, one compares the quiet byte reader with it, and one covers saved boards.
 * The samples all derive from the shipped asset.
 */
using System.Text;
using MainGame.Level;
using Nonogram.Testing;

namespace MainGame.Tests.Level;

/// <summary>The level asset and saved boards, mutated from the shipped asset: a readable result that is safe to index, or null.</summary>
public class LevelFuzzTests
{
    /// <summary>
    /// Read from disk on first use, then shared by the tests.
    /// </summary>
    private static readonly Lazy<string> s_asset = new(() =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "AllConfigs.json")));

    /// <summary>
    /// Parses the asset again at each access, so the tests that need it for several samples hold it
    /// in a local.
    /// </summary>
    private static LevelConfigs Shipped => LevelJson.ReadConfigs(s_asset.Value, "AllConfigs")!;

    [Fact]
    public void Mutated_level_assets_read_safe_to_index_or_null()
    {
        // Unreadable inputs make the reader log errors, which this capture takes up for the whole
        // run.
        using var quiet = new LogCapture();
        LevelConfigs shipped = Shipped;
        // The whole asset, then two assets of a single level: the first one and the first with 15
        // answer lines. First throws if the shipped asset has no such level.
        List<byte[]> samples =
        [
            Encoding.UTF8.GetBytes(s_asset.Value),
            Encoding.UTF8.GetBytes(LevelJson.ToJson(new LevelConfigs { AllLevels = [shipped.AllLevels[0]] })),
            Encoding.UTF8.GetBytes(LevelJson.ToJson(new LevelConfigs { AllLevels = [shipped.AllLevels.First(l => l.Answer.Count == 15)] })),
        ];

        Fuzz.Run(samples, 1500, 51, input =>
        {
            LevelConfigs? configs = LevelJson.ReadConfigs(Encoding.UTF8.GetString(input), "AllConfigs");
            if (configs is not null)
            {
                Assert.All(configs.AllLevels, level =>
                {
                    AssertLines(level.Answer);
                    AssertLines(level.State);
                    // Which fault is found does not matter here, only that the check copes with
                    // lines of unexpected count or length.
                    _ = level.FindShapeFault();
                });
            }
        });
    }

    [Fact]
    public void Mutated_level_assets_read_ahead_quietly_as_their_text_reads_or_not_at_all()
    {
        LevelConfigs shipped = Shipped;
        // The second sample begins with the UTF-8 byte order mark, which the byte reader has to
        // treat as TextAsset does when it makes the text.
        List<byte[]> samples =
        [
            Encoding.UTF8.GetBytes(s_asset.Value),
            [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(LevelJson.ToJson(new LevelConfigs { AllLevels = [shipped.AllLevels[0]] }))],
            Encoding.UTF8.GetBytes(LevelJson.ToJson(new LevelConfigs { AllLevels = [shipped.AllLevels.First(l => l.Answer.Count == 15)] })),
        ];

        Fuzz.Run(samples, 1500, 53, input =>
        {
            LevelConfigs? ahead;
            using (var log = new LogCapture())
            {
                ahead = LevelJson.TryReadConfigsQuietly(input);
                // Checked inside the capture's scope, so a refused input must leave no entry of
                // any kind.
                Assert.Empty(log.Entries);
            }

            // A null is accepted without asking the other reader, so the quiet one may refuse text
            // that ReadConfigs can read. When it does give levels, they must be the same.
            if (ahead is not null)
            {
                using var quiet = new LogCapture();
                LevelConfigs? read = LevelJson.ReadConfigs(new Engine.Assets.TextAsset("AllConfigs", input).Text, "AllConfigs");
                Assert.Equal(LevelJson.ToJson(read!), LevelJson.ToJson(ahead));
            }
        });
    }

    [Fact]
    public void Mutated_saved_boards_read_safe_to_index_or_null()
    {
        using var quiet = new LogCapture();
        // One board for each answer size, with the answer standing in as the saved state, and one
        // more that also has Mistakes filled.
        List<byte[]> samples = [.. Shipped.AllLevels
            .GroupBy(l => l.Answer.Count)
            .Select(g => g.First())
            .Select(l => Encoding.UTF8.GetBytes(LevelJson.ToJson(new SaveStateData { SaveState = ConfigLine.CopyAll(l.Answer) }))),
            .. Shipped.AllLevels.Take(1).Select(l => Encoding.UTF8.GetBytes(LevelJson.ToJson(new SaveStateData { SaveState = ConfigLine.CopyAll(l.Answer), Mistakes = ConfigLine.CopyAll(l.State) }))),
        ];

        Fuzz.Run(samples, 3000, 52, input =>
        {
            SaveStateData? state = LevelJson.ReadSaveState(Encoding.UTF8.GetString(input), "GameState");
            if (state is not null)
            {
                AssertLines(state.SaveState);
                AssertLines(state.Mistakes);
            }
        });
    }

    /// <summary>
    /// Looks only for nulls; line counts and lengths may still be wrong, which is what
    /// FindShapeFault reports for levels.
    /// </summary>
    private static void AssertLines(List<ConfigLine> lines)
    {
        Assert.NotNull(lines);
        Assert.All(lines, line => Assert.NotNull(line.Line));
    }
}
