using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Scene;
using VarnokFramework.Loop;

namespace VarnokFramework.Core.Diagnostics;

/// <summary>
/// An on-screen memory readout and over-limit alarms. Total memory is the process's resident
/// set (what the system has given the whole program, runtime and backend included); heap
/// memory is the live managed heap. Each alarm fires once per crossing of its limit, and a
/// first stage at 70 % of the limit raises a flag that callers may use to free memory early.
/// </summary>
[TComponentSingletonName("[App]/MemoryMgr")]
public sealed class MemoryMgr : TComponentSingleton<MemoryMgr>
{
    private const double ReadoutRefreshSeconds = 0.5;

    private static bool s_isFreeMemory;
    private static bool s_isFreeMemory2;
    private static bool s_isFreeHeapMemory;
    private static bool s_isFreeHeapMemory2;

    private int m_MaxMemoryUse = 170;
    private int m_MaxHeapMemoryUse = 50;
    private bool m_DisplayOnGUI;
    private readonly string[] m_Readout = new string[3];
    private double m_ReadoutTime = double.NegativeInfinity;
    private DiagnosticLines? m_Screen;

    public static bool isFreeMemory => s_isFreeMemory;

    public static bool isFreeMemory2 => s_isFreeMemory2;

    public static bool isFreeHeapMemory => s_isFreeHeapMemory;

    public static bool isFreeHeapMemory2 => s_isFreeHeapMemory2;

    /// <summary>The total-memory limit in megabytes.</summary>
    public int maxMemoryUse
    {
        get => m_MaxMemoryUse;
        set => m_MaxMemoryUse = value;
    }

    /// <summary>The managed-heap limit in megabytes.</summary>
    public int maxHeapMemoryUse
    {
        get => m_MaxHeapMemoryUse;
        set => m_MaxHeapMemoryUse = value;
    }

    public bool displayOnGUI
    {
        get => m_DisplayOnGUI;
        set
        {
            m_DisplayOnGUI = value;
            if (value && m_Screen is null)
            {
                m_Screen = SceneObject.AddComponent<DiagnosticLines>();
                m_Screen.TextColor = Color.White;
                m_Screen.Top = 8f + (DebugLogger.MAX_SCREEN_LINE * 18f * 1.25f);
                m_Screen.Lines = ReadoutLines;
            }
        }
    }

    /// <summary>Where the resource counts of the readout come from; zeros while none is set.</summary>
    public IMemoryResStats? resStats { get; set; }

    public void Init() => Log.i("InitMrmoryMgr");

    public static float ByteToM(long bytes) => bytes / 1048576f;

    /// <summary>Checks both measures against their limits and raises each alarm once per crossing.</summary>
    public void MonitorMemorySize()
    {
        float total = ByteToM(ResidentBytes());
        if (Check(total, m_MaxMemoryUse, ref s_isFreeMemory, ref s_isFreeMemory2))
        {
            EngineLog.Error("总内存超标告警 ！当前总内存使用量： " + Format(total) + "M");
        }

        float heap = ByteToM(GC.GetTotalMemory(false));
        if (Check(heap, m_MaxHeapMemoryUse, ref s_isFreeHeapMemory, ref s_isFreeHeapMemory2))
        {
            EngineLog.Error("堆内存超标告警 ！当前堆内存使用量： " + Format(heap) + "M");
        }
    }

    /// <summary>The three readout lines, sampled at most twice a second.</summary>
    public IReadOnlyList<string> ReadoutLines()
    {
        if (!m_DisplayOnGUI)
        {
            return [];
        }

        double now = SceneObject.World.Clock.RealTime;
        if (now - m_ReadoutTime >= ReadoutRefreshSeconds || m_Readout[0] is null)
        {
            m_ReadoutTime = now;
            using Process process = Process.GetCurrentProcess();
            GCMemoryInfo gc = GC.GetGCMemoryInfo();
            CultureInfo inv = CultureInfo.InvariantCulture;
            m_Readout[0] = string.Format(inv, "Reserved：{0}M, TotalAllocated:{1}M", ByteToM(process.WorkingSet64), ByteToM(process.PrivateMemorySize64));
            m_Readout[1] = string.Format(inv, "Heap：{0}M, HeadUsed:{1}M", ByteToM(gc.HeapSizeBytes), ByteToM(GC.GetTotalMemory(false)));
            m_Readout[2] = string.Format(inv, "ResLoader:{0}, Res:{1}, AB:{2}", resStats?.resLoaderCount ?? 0, resStats?.resCount ?? 0, resStats?.assetBundleCount ?? 0);
        }

        return m_Readout;
    }

    // First stage above 70 % of the limit, second above the limit; true when the second stage has just been entered.
    private static bool Check(float measure, int limit, ref bool firstStage, ref bool secondStage)
    {
        firstStage = measure > 0.7f * limit;
        if (measure <= limit)
        {
            secondStage = false;
            return false;
        }

        if (secondStage)
        {
            return false;
        }

        secondStage = true;
        return true;
    }

    private static long ResidentBytes()
    {
        using Process process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }

    private static string Format(float megabytes) => megabytes.ToString(CultureInfo.InvariantCulture);
}
