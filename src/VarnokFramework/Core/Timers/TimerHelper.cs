namespace VarnokFramework.Core.Timers;

/// <summary>Collects timer identifiers so that their owner can cancel all of them at once.</summary>
public sealed class TimerHelper
{
    private List<int>? m_TimeItemList;

    public void Add(int item)
    {
        m_TimeItemList ??= [];
        m_TimeItemList.Add(item);
    }

    /// <summary>Cancels every recorded identifier, last recorded first, and forgets them.</summary>
    public void Clear()
    {
        if (m_TimeItemList is null)
        {
            return;
        }

        Timer? timer = Timer.S;
        for (int i = m_TimeItemList.Count - 1; i >= 0; i--)
        {
            timer?.Cancel(m_TimeItemList[i]);
        }

        m_TimeItemList.Clear();
    }
}
