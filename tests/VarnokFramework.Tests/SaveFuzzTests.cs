/*
 * Feeds damaged save files to the JSON reader and to DataClassHandler and requires a record each
 * time, with no exception escaping. Save writes real records to the handler's own path and returns
 * the bytes as samples for the mutator. One run mutates the encrypted bytes directly; the other
 * decrypts the samples first, mutates the JSON and encrypts it again. Each input is tried as a
 * stream and then as the file on disk.
 */
using System.Text;
using Nonogram.Testing;
using VarnokFramework.Data;
using VarnokFramework.Utils;

namespace VarnokFramework.Tests;

/// <summary>Save files mutated from real ones come back as a record (read or fresh), never as an error.</summary>
public sealed class SaveFuzzTests
{
    /// <summary>
    /// Has one field for each kind of value, so that mutations reach the number, string, list and
    /// dictionary conversions.
    /// </summary>
    public sealed class Game : IDataClass
    {
        public bool HasSaveData;
        public int Health = 3;
        public long Played;
        public float Volume = 1f;
        public string GameState = string.Empty;
        public List<int> Solved = [];
        public Dictionary<string, int> Marks = [];

        public override void InitWithDefaultData()
        {
            Health = 3;
            GameState = string.Empty;
        }

        public override void RefreshDataByDay()
        {
        }

        public override void OnDataLoadFinish()
        {
        }
    }

    /// <summary>Inputs are either the encrypted file mutated, or its JSON mutated and then encrypted, which reaches the parser.</summary>
    [Theory]
    [InlineData(false, 21)]
    [InlineData(true, 22)]
    public void Mutated_saves_load_as_a_record(bool underTheCipher, int seed)
    {
        using var t = new TestHost();
        using var quiet = new LogCapture();
        // One default record and one filled one. Played is 1 << 40, beyond the range of an int,
        // and GameState holds JSON inside a string, which puts escaped quotes in the file.
        List<byte[]> samples = [Save(new Game()), Save(new Game
        {
            HasSaveData = true,
            Health = 1,
            Played = 1L << 40,
            Volume = 0.5f,
            GameState = """{"SaveState":[{"Line":[1,0,1,0,0]},{"Line":[0,0,0,0,1]}]}""",
            Solved = [1, 2, 3],
            Marks = { ["Level_Start_5"] = 1 },
        })];
        string path = new DataClassHandler<Game>().dataFilePath;
        string folder = Path.GetDirectoryName(path)!;
        if (underTheCipher)
        {
            // The samples become plain JSON here and are encrypted again after mutation with the
            // same key, so decryption succeeds and the damage meets the parser.
            samples = [.. samples.Select(s => Encoding.UTF8.GetBytes(EncryptUtil.UnAesStr(Encoding.UTF8.GetString(s), SaveDataConfig.aesKey, SaveDataConfig.aesIV)))];
        }

        Fuzz.Run(samples, 2000, seed, input =>
        {
            byte[] file = underTheCipher
                ? Encoding.UTF8.GetBytes(EncryptUtil.AesStr(Encoding.UTF8.GetString(input), SaveDataConfig.aesKey, SaveDataConfig.aesIV))
                : input;
            // The result is dropped because null is acceptable here; only an escaping exception
            // fails the input.
            _ = SerializeHelper.DeserializeJson<Game>(new MemoryStream(file), true);

            File.WriteAllBytes(path, file);
            // A new handler for each input, so the record comes from the file just written and not
            // from an earlier round.
            var handler = new DataClassHandler<Game>();
            handler.Load();
            Assert.NotNull(handler.data);
            // Loading can leave copies with this suffix beside the save; they are removed so that
            // they do not pile up over the inputs.
            foreach (string kept in Directory.GetFiles(folder, "*.corrupt-*"))
            {
                File.Delete(kept);
            }
        });
    }

    private static byte[] Save(Game record)
    {
        // The handler is made only to learn its path. Each call writes to that same path, so the
        // bytes are read back before the next call replaces them.
        string path = new DataClassHandler<Game>().dataFilePath;
        Assert.True(SerializeHelper.SerializeJson(path, record, true));
        return File.ReadAllBytes(path);
    }
}
