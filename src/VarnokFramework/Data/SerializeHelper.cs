using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Engine.Diagnostics;
using VarnokFramework.Res;
using VarnokFramework.Utils;

namespace VarnokFramework.Data;

/// <summary>
/// Reads and writes objects as files: JSON (optionally AES-encrypted as Base64, the save-file
/// form), MS-NRBF binary for the registered record classes of <see cref="BinaryRecordTypes"/>,
/// and XML (not in the native build: the XML members are marked so a caller there fails to build). Failures are logged and give false or an absent result.
/// </summary>
public static class SerializeHelper
{
    // XmlSerializer builds its readers and writers from the type at run time, which the native build cannot.
    private const string XML_NOT_NATIVE = "XML serialization reflects over the record type at run time; the native game cannot use it.";

    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="obj"/> as JSON (encrypted when <paramref name="encry"/>), replacing the file atomically.</summary>
    public static bool SerializeJson(string? path, object? obj, bool encry)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.w("SerializeJson Without Valid Path.");
            return false;
        }

        if (obj is null)
        {
            Log.w("SerializeJson obj is Null.");
            return false;
        }

        string? text = ToFileText(obj, encry);
        return text is not null && IOHelper.WriteFile(path, text);
    }

    /// <summary>Reads a file written by <see cref="SerializeJson"/>; absent when missing, empty or unreadable.</summary>
    public static T? DeserializeJson<T>(string? path, bool encry)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.w("DeserializeJson Without Valid Path.");
            return default;
        }

        try
        {
            return ReadJsonFile<T>(path, encry);
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            EngineLog.Error("DeserializeJson " + path + ": " + ex.Message);
            Log.w("DeserializeJson Failed!");
            return default;
        }
    }

    /// <summary>The same from an open stream, which it closes.</summary>
    public static T? DeserializeJson<T>(Stream? stream, bool encry)
    {
        if (stream is null)
        {
            Log.w("DeserializeJson Failed!");
            return default;
        }

        try
        {
            using var reader = new StreamReader(stream, s_Utf8);
            return FromText<T>(reader.ReadToEnd(), encry);
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            EngineLog.Error("DeserializeJson error:" + ex.Message);
            return default;
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>The same from a path relative to the application's files (<see cref="FileMgr.ReadSync"/>).</summary>
    public static T? DeserializeJsonRelativePath<T>(string path, bool encry)
    {
        try
        {
            byte[]? bytes = FileMgr.S.ReadSync(path);
            return bytes is null ? default : FromText<T>(s_Utf8.GetString(bytes), encry);
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            EngineLog.Error("DeserializeJson " + path + ": " + ex.Message);
            Log.w("DeserializeJson Failed!");
            return default;
        }
    }

    /// <summary>Writes <paramref name="obj"/> in the MS-NRBF binary format, as a fresh file.</summary>
    public static bool SerializeBinary(string? path, object? obj)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.w("SerializeBinary Without Valid Path.");
            return false;
        }

        if (obj is null)
        {
            Log.w("SerializeBinary obj is Null.");
            return false;
        }

        try
        {
            // A fresh file: writing over a longer old one without truncating would leave its tail behind.
            return IOHelper.WriteFile(path, NrbfWriter.Write(obj));
        }
        catch (Exception ex) when (ex is NotSupportedException or ArgumentException)
        {
            EngineLog.Error("SerializeBinary " + path + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>The object graph of an MS-NRBF stream, which it closes; null when nothing could be read.</summary>
    public static object? DeserializeBinary(Stream? stream)
    {
        if (stream is null)
        {
            Log.w("DeserializeBinary Failed!");
            return null;
        }

        try
        {
            return NrbfReader.Read(stream);
        }
        catch (Exception ex) when (ex is System.Runtime.Serialization.SerializationException or NotSupportedException or InvalidDataException
            or FormatException or IOException or InvalidCastException or InvalidOperationException or OverflowException or ArgumentException)
        {
            EngineLog.Error("DeserializeBinary error:" + ex.Message);
            Log.w("DeserializeBinary Failed!");
            return null;
        }
        finally
        {
            stream.Dispose();
        }
    }

    public static object? DeserializeBinary(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.w("DeserializeBinary Without Valid Path.");
            return null;
        }

        if (!File.Exists(path))
        {
            Log.w("DeserializeBinary File Not Exit.");
            return null;
        }

        object? result = DeserializeBinary(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read));
        if (result is null)
        {
            Log.w("DeserializeBinary Failed:" + path);
        }

        return result;
    }

    /// <summary>Writes <paramref name="obj"/> anew as XML.</summary>
    [RequiresUnreferencedCode(XML_NOT_NATIVE)]
    [RequiresDynamicCode(XML_NOT_NATIVE)]
    public static bool SerializeXML(string? path, object? obj)
    {
        if (string.IsNullOrEmpty(path) || obj is null)
        {
            Log.w("SerializeXML Without Valid Path or obj is Null.");
            return false;
        }

        try
        {
            using var bytes = new MemoryStream();
            using (var writer = XmlWriter.Create(bytes, new XmlWriterSettings { Encoding = s_Utf8, Indent = true }))
            {
                new XmlSerializer(obj.GetType()).Serialize(writer, obj);
            }

            return IOHelper.WriteFile(path, bytes.ToArray());
        }
        catch (InvalidOperationException ex)
        {
            Log.w("SerializeXML Failed:" + path + " " + ex.Message);
            return false;
        }
    }

    [RequiresUnreferencedCode(XML_NOT_NATIVE)]
    [RequiresDynamicCode(XML_NOT_NATIVE)]
    public static T? DeserializeXML<T>(string? path)
    {
        try
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path))
            {
                Log.w("DeserializeXML File Not Exit:" + path);
                return default;
            }

            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
        }
        catch (Exception ex) when (ex is InvalidOperationException or XmlException or IOException or InvalidCastException)
        {
            Log.w("DeserializeXML Failed:" + path + " " + ex.Message);
            return default;
        }
    }

    /// <summary>
    /// The record of a save file: absent for an empty file; throws when the text does not decrypt
    /// or parse, so the caller can keep the unreadable file rather than overwrite it.
    /// </summary>
    internal static T? ReadJsonFile<T>(string path, bool encry)
    {
        if (!File.Exists(path))
        {
            return default;
        }

        return FromText<T>(IOHelper.ReadFile(path), encry);
    }

    /// <summary>The file text of <paramref name="obj"/>: its JSON, encrypted when <paramref name="encry"/>; null when empty.</summary>
    internal static string? ToFileText(object obj, bool encry)
    {
        string json = JsonHelper.ToJson(obj);
        if (json.Length == 0)
        {
            return null;
        }

        if (encry)
        {
            json = EncryptUtil.AesStr(json, SaveDataConfig.aesKey, SaveDataConfig.aesIV);
        }

        return json.Length == 0 ? null : json;
    }

    /// <summary>The record in a save file's text; throws when it does not decrypt or parse (see <see cref="ReadJsonFile"/>).</summary>
    internal static T? FromFileText<T>(string? text, bool encry) => FromText<T>(text, encry);

    private static T? FromText<T>(string? text, bool encry)
    {
        if (string.IsNullOrEmpty(text))
        {
            return default;
        }

        if (encry)
        {
            text = EncryptUtil.UnAesStr(text, SaveDataConfig.aesKey, SaveDataConfig.aesIV);
        }

        return JsonHelper.ToObject<T>(text) ?? throw new InvalidDataException("the text holds no readable record");
    }

    private static bool IsReadFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or FormatException or InvalidDataException
            or System.Security.Cryptography.CryptographicException or ArgumentException;
}
