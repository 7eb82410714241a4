using Engine.Storage;

namespace Nonogram.Testing;

/// <summary>Settings files as the store writes them for the game's keys: the samples of its fuzz test and of the fuzz runner.</summary>
internal static class SettingsSamples
{
    /// <summary>Writes the samples through a store at <paramref name="path"/> and returns their bytes.</summary>
    public static List<byte[]> Write(string path)
    {
        var store = new SettingsStore(path);
        store.SetString("lang", "Japanese");
        store.SetInt("soundOn", 1);
        store.SetFloat("volume", 0.75f);
        store.SetString("country", "ES");
        store.Save();
        byte[] full = File.ReadAllBytes(path);
        store.DeleteAll();
        store.SetInt("isNewInstall", 0);
        store.Save();
        return [full, File.ReadAllBytes(path)];
    }

    /// <summary>Reads the keys the samples hold, as the game does.</summary>
    public static void Read(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _ = store.GetString("lang") + store.GetInt("soundOn") + store.GetFloat("volume") + store.GetString("country") + store.GetInt("isNewInstall");
    }
}
