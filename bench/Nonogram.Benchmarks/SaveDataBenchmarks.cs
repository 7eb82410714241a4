using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Storage;
using MainGame;
using VarnokFramework.Data;

namespace Nonogram.Benchmarks;

/// <summary>
/// The level in progress on a 15 x 15 board: the end-of-frame save (JSON, AES, Base64 and the
/// atomic replace without the flush to the device: what the frame pays), the same save flushed to
/// the device (as on pause and quit), and a load (read, decrypt, parse).
/// </summary>
[MemoryDiagnoser]
public class SaveDataBenchmarks
{
    private string m_Dir = string.Empty;
    private HeadlessHost? m_Host;
    private DataClassHandler<GameData> m_Handler = new();

    [GlobalSetup]
    public void Setup()
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "nonogram-bench-" + Guid.NewGuid().ToString("N"));
        m_Host = new HeadlessHost(AppFolders.UnderDataDir(m_Dir, Path.Combine(m_Dir, "assets")));
        m_Handler = new DataClassHandler<GameData>();
        m_Handler.Load();
        GameData game = m_Handler.data!;
        game.HasSaveData = true;
        game.Health = 2;
        game.HintNums = 1;
        game.GameState = BoardState(15);
        m_Handler.Save(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        Directory.Delete(m_Dir, recursive: true);
    }

    [Benchmark]
    public void SaveInFrame15x15()
    {
        m_Handler.data!.SetDataDirty();
        m_Handler.OnAutoSave();
    }

    [Benchmark]
    public void SaveToDisk15x15() => m_Handler.Save(true);

    [Benchmark]
    public GameData LoadGameData15x15()
    {
        var handler = new DataClassHandler<GameData>();
        handler.Load();
        return handler.data!;
    }

    /// <summary>The compact saved board state with about half the cells resolved.</summary>
    private static string BoardState(int size)
    {
        var text = new StringBuilder("{\"SaveState\":[");
        for (int line = 0; line < size; line++)
        {
            text.Append(line == 0 ? "{\"Line\":[" : ",{\"Line\":[");
            for (int row = 0; row < size; row++)
            {
                text.Append(row == 0 ? string.Empty : ",").Append((line + row) % 2);
            }

            text.Append("]}");
        }

        return text.Append("]}").ToString();
    }
}
