/*
 * Keeps three lists in step by index, so entry i of the names, the counts and the watched objects
 * describes one pool; a count is a snapshot, taken on adding and refreshed when UpdateState runs.
 */
using Engine.Scene;
using VarnokFramework.Core.Containers;

namespace VarnokFramework.Core.Pools;

/// <summary>A diagnostic that keeps the counts of watched pools side by side with their names.</summary>
public sealed class ObjectPoolObserver : Behaviour
{
    private readonly List<string> m_PoolTypeArray = [];
    private readonly List<int> m_PoolCount = [];
    private readonly List<CountObserverAble> m_ObserverObjectList = [];

    public IReadOnlyList<string> poolTypeArray => m_PoolTypeArray;

    public IReadOnlyList<int> poolCount => m_PoolCount;

    public void AddObserverObject(string name, CountObserverAble obj)
    {
        // Checked before the first Add, because a throw after the name went in would leave the
        // lists with different lengths.
        ArgumentNullException.ThrowIfNull(obj);
        m_PoolTypeArray.Add(name);
        m_ObserverObjectList.Add(obj);
        m_PoolCount.Add(obj.currentCount);
    }

    public void UpdateState()
    {
        for (int i = 0; i < m_ObserverObjectList.Count; i++)
        {
            m_PoolCount[i] = m_ObserverObjectList[i].currentCount;
        }
    }
}
