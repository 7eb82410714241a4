/*
 * Keeps a log on disk of the archives already fetched, so that a later check can count them as
 * present. In a check the handler calls Load, then ModifyAssetDataTable, which lays the loaded
 * cells over the local table before it is compared with the server's, then Close. During an update
 * AddRecord appends a line per arrival, and Delete removes the log once no failed archive is left
 * to retry. Reading and appending share one stream, opened on demand.
 */
using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace VarnokFramework.Res;

/// <summary>
/// The record file "update_config.bin" of a package: one line "name:md5:size:buildTime" per archive
/// that arrived during an update, so an interrupted update does not fetch it again.
/// </summary>
public sealed class ResUpdateRecord
{
    private readonly List<RecordCell> m_UpdateRecordList = [];
    private FileStream? m_RecordFileStream;
    private readonly ResPackage m_Package;

    public ResUpdateRecord(ResPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        m_Package = package;
    }

    public string recordFilePath => PathHelper.persistentDataPath4Res + m_Package.relativeLocalPackageFolder + "/update_config.bin";

    public IReadOnlyList<RecordCell> records => m_UpdateRecordList;

    public void Load()
    {
        // Reading never makes the file: when there is none, the stream stays null and the list is
        // left as it was.
        Open(false);
        if (m_RecordFileStream is null)
        {
            return;
        }

        m_UpdateRecordList.Clear();
        try
        {
            if (m_RecordFileStream.Length == 0)
            {
                return;
            }

            m_RecordFileStream.Position = 0;
            byte[] bytes = new byte[m_RecordFileStream.Length];
            m_RecordFileStream.ReadExactly(bytes);
            foreach (string line in Encoding.UTF8.GetString(bytes).Split('\n'))
            {
                if (line.Length == 0)
                {
                    continue;
                }

                string[] parts = line.Split(':');
                if (parts.Length >= 4)
                {
                    // The line has size before time, the cell time before size: "a:ff:20:7" gives
                    // fileSize 20 and buildTime 7. A line with fewer than four parts, such as
                    // "a:ff", is skipped.
                    m_UpdateRecordList.Add(new RecordCell(parts[0], parts[1], long.Parse(parts[3], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)));
                }
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or IOException)
        {
            // A number that does not parse ends the reading: cells from earlier lines stay, later
            // lines are not read.
            EngineLog.Error(recordFilePath + ":" + ex.Message);
        }
    }

    public void AddRecord(string name, string md5, int fileSize, long buildTime)
    {
        Open(true);
        if (m_RecordFileStream is null)
        {
            return;
        }

        try
        {
            // A newly opened stream stands at 0, where a write would overwrite the first line.
            m_RecordFileStream.Seek(0, SeekOrigin.End);
            m_RecordFileStream.Write(Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}\n", name, md5, fileSize, buildTime)));
            // Hands the line to the system now, so it outlives a process that stops during the
            // next download. The cell joins the list only after the write went through.
            m_RecordFileStream.Flush();
            m_UpdateRecordList.Add(new RecordCell(name, md5, buildTime, fileSize));
        }
        catch (IOException ex)
        {
            EngineLog.Error(recordFilePath + ":" + ex.Message);
        }
    }

    public void ModifyAssetDataTable(AssetDataTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // Cells are applied in file order, so when an existing unit is recorded twice the later
        // line wins.
        foreach (RecordCell cell in m_UpdateRecordList)
        {
            ABUnit? unit = table.GetABUnit(cell.name);
            if (unit is not null)
            {
                unit.buildTime = cell.buildTime;
                unit.md5 = cell.md5;
                unit.fileSize = cell.fileSize;
            }
            else
            {
                table.AddAssetBundleName(cell.name, null, cell.md5, 1, cell.buildTime, out _);
            }
        }
    }

    public void Close()
    {
        m_RecordFileStream?.Dispose();
        // Null lets Open make a new stream, as happens when AddRecord follows the Close at the end
        // of a check's loading.
        m_RecordFileStream = null;
    }

    public void Delete()
    {
        // The stream must go first: on Windows its default sharing mode would make the deletion
        // fail.
        Close();
        try
        {
            if (File.Exists(recordFilePath))
            {
                File.Delete(recordFilePath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(recordFilePath + ":" + ex.Message);
        }
    }

    private void Open(bool create)
    {
        if (m_RecordFileStream is not null)
        {
            return;
        }

        string path = recordFilePath;
        try
        {
            // An existing file is opened without being emptied, so earlier records stay. If
            // opening fails, the stream remains null, which Load and AddRecord test before going
            // on.
            if (File.Exists(path))
            {
                m_RecordFileStream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }
            else if (create)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                m_RecordFileStream = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(path + ":" + ex.Message);
        }
    }

    /// <summary>One archive that arrived.</summary>
    public sealed record RecordCell(string name, string md5, long buildTime, int fileSize);
}
