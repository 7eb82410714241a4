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

    private readonly Dictionary<int, LevelConfig> _allLevels = [];

    /// <summary>The loader that holds the level asset for the rest of the run; never given back.</summary>
    public ResLoader? resLoader { get; private set; }

    /// <summary>The number of levels in the store.</summary>
    public int levelCount => _allLevels.Count;

    /// <summary>Loads the level asset and fills the store; a missing or unreadable asset leaves it empty (logged).</summary>
    public void Init()
    {
        // Once per run; a second call reads the asset afresh rather than finding every level twice.
        _allLevels.Clear();
        resLoader?.Recycle2Cache();
        resLoader = ResLoader.Allocate("levelLoader", null);
        object? asset = resLoader.LoadSync(LevelAssetName);
        string? text = asset switch
        {
            TextAsset t => t.Text,
            string s => s,
            _ => null,
        };
        if (text is null)
        {
            Log.e($"{LevelAssetName}: the level asset is missing or not text");
            return;
        }

        LevelConfigs? configs = LevelJson.ReadConfigs(text, LevelAssetName);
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
