using Engine.Assets;
using Engine.Diagnostics;
using VarnokFramework;
using VarnokFramework.Loop;
using VarnokFramework.Res;

namespace MainGame.Level;

/// <summary>
/// Every level of the game, read once from the level asset and handed out as deep copies, so no
/// caller ever writes into the stored records.
/// </summary>
public sealed class LevelMgr : TSingleton<LevelMgr>
{
    private const string LevelAssetName = "AllConfigs";

    /// <summary>The archive the level asset ships in, under the packaged assets' archive folder.</summary>
    public const string LevelArchiveName = "config/levels";

    private static readonly Lock s_PreparedLock = new();
    private static Task<(byte[] Bytes, LevelConfigs Configs)?>? s_Prepared;

    private readonly Dictionary<int, LevelConfig> _allLevels = [];

    /// <summary>The loader that holds the level asset for the rest of the run; never given back.</summary>
    public ResLoader? resLoader { get; private set; }

    /// <summary>The number of levels in the store.</summary>
    public int levelCount => _allLevels.Count;

    /// <summary>
    /// Reads the level asset of the packaged archive <paramref name="archiveFile"/> on another
    /// core (while the window opens), so that <see cref="Init"/> finds it read. Init takes it only
    /// when the asset it loads has the very same bytes (an updated or other archive is read as
    /// always); anything that fails here is left to Init, which reads and reports it as it does.
    /// </summary>
    public static void PrepareAside(string archiveFile)
    {
        ArgumentNullException.ThrowIfNull(archiveFile);
        Task<(byte[] Bytes, LevelConfigs Configs)?> task = Task.Run<(byte[] Bytes, LevelConfigs Configs)?>(() =>
        {
            byte[]? bytes = ReadPackagedAsset(archiveFile);
            return bytes is not null && LevelJson.TryReadConfigsQuietly(bytes) is { } configs ? (bytes, configs) : null;
        });
        lock (s_PreparedLock)
        {
            s_Prepared = task;
        }
    }

    // The level asset's bytes from the archive file; null on any fault (Init then reads it the usual way).
    private static byte[]? ReadPackagedAsset(string archiveFile)
    {
        try
        {
            byte[] zip = File.ReadAllBytes(archiveFile);
            ArchiveManifest manifest = AssetArchive.ReadManifest(zip, archiveFile);
            ArchiveAssetEntry? entry = manifest.Assets.FirstOrDefault(a => a.Name == LevelAssetName);
            if (entry is null)
            {
                return null;
            }

            using var archive = new System.IO.Compression.ZipArchive(new MemoryStream(zip, writable: false), System.IO.Compression.ZipArchiveMode.Read);
            using Stream? stream = archive.GetEntry(entry.Path)?.Open();
            if (stream is null)
            {
                return null;
            }

            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return bytes.ToArray();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    // The levels read ahead, when they were read from these very bytes; taken once.
    private static LevelConfigs? TakePrepared(byte[] bytes)
    {
        Task<(byte[] Bytes, LevelConfigs Configs)?>? task;
        lock (s_PreparedLock)
        {
            task = s_Prepared;
            s_Prepared = null;
        }

        return task?.GetAwaiter().GetResult() is { } prepared && prepared.Bytes.AsSpan().SequenceEqual(bytes) ? prepared.Configs : null;
    }

    /// <summary>Loads the level asset and fills the store; a missing or unreadable asset leaves it empty (logged).</summary>
    public void Init()
    {
        // Once per run; a second call reads the asset afresh rather than finding every level twice.
        _allLevels.Clear();
        resLoader?.Recycle2Cache();
        resLoader = ResLoader.Allocate("levelLoader", null);
        object? asset = resLoader.LoadSync(LevelAssetName);
        if (asset is not (TextAsset or string))
        {
            Log.e($"{LevelAssetName}: the level asset is missing or not text");
            return;
        }

        // Read ahead from the same bytes, or read now (which logs what is wrong with them).
        LevelConfigs? configs = asset is TextAsset read ? TakePrepared(read.Bytes) : null;
        configs ??= LevelJson.ReadConfigs(asset is TextAsset t ? t.Text : (string)asset, LevelAssetName);
        if (configs is null)
        {
            return;
        }

        EngineLog.Info(configs.AllLevels.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (LevelConfig level in configs.AllLevels)
        {
            if (!_allLevels.TryAdd(level.Id, level))
            {
                // A fault of the data: keep what came before it and stop, as the store always has.
                Log.e($"{LevelAssetName}: level {level.Id} appears twice; the levels after it are not read");
                return;
            }
        }
    }

    /// <summary>A deep copy of level <paramref name="lv"/>; null (logged) when the store has no such level.</summary>
    public LevelConfig? GetLvConfig(int lv)
    {
        if (_allLevels.TryGetValue(lv, out LevelConfig? level))
        {
            return level.Copy();
        }

        Log.e($"{LevelAssetName}: no level {lv}");
        return null;
    }
}
