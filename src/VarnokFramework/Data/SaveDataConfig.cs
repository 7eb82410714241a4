using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Engine.Scene;
using VarnokFramework.Loop;

namespace VarnokFramework.Data;

/// <summary>
/// The key and IV texts with which save files are encrypted: one setting for writing and reading.
/// A build may set its own in the built-in configuration resource <see cref="RESOURCE_NAME"/>
/// (<c>{"aesKey": "…", "aesIV": "…"}</c>); without one the program's own values serve. Changing
/// them makes existing saves unreadable (they are then kept aside, not lost).
/// </summary>
public static class SaveDataConfig
{
    public const string RESOURCE_NAME = "Config/SaveDataConfig";

    // The program's own values: 11 lower-case letters each.
    private const string DEFAULT_KEY = "crosspixels";
    private const string DEFAULT_IV = "gridsquares";

    private static readonly PerWorld<Tuple<string, string>> s_Values = new(Load);

    public static string aesKey => s_Values.Value.Item1;

    public static string aesIV => s_Values.Value.Item2;

    private static Tuple<string, string> Load() => Read(World.CurrentOrNull?.Resources.LoadText(RESOURCE_NAME));

    /// <summary>
    /// The key and IV of a configuration text (a member left out keeps the program's own): the
    /// program's own for no text, and (logged) for a text that does not read, names a member
    /// twice, or gives a key or IV under 10 bytes.
    /// </summary>
    public static Tuple<string, string> Read(string? text)
    {
        if (text is null)
        {
            return Tuple.Create(DEFAULT_KEY, DEFAULT_IV);
        }

        try
        {
            // A repeated member is refused by the reader: which of the two was meant cannot be told.
            JsonNode? root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
            string key = root?["aesKey"]?.GetValue<string>() ?? DEFAULT_KEY;
            string iv = root?["aesIV"]?.GetValue<string>() ?? DEFAULT_IV;

            // The AES derivation needs at least 10 bytes of each.
            if (Encoding.UTF8.GetByteCount(key) < 10 || Encoding.UTF8.GetByteCount(iv) < 10)
            {
                throw new FormatException("aesKey and aesIV need at least 10 bytes each");
            }

            return Tuple.Create(key, iv);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            EngineLog.Error("Save data config '" + RESOURCE_NAME + "' is unusable (" + ex.Message + "); using the program's own key.");
            return Tuple.Create(DEFAULT_KEY, DEFAULT_IV);
        }
    }
}
