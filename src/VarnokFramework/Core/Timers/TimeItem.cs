using VarnokFramework.Core.Containers;

namespace VarnokFramework.Core.Timers;

public sealed partial class Timer
{
    /// <summary>
    /// One scheduled callback. Pooled; registered under a fresh identifier from its set-up until
    /// it goes back to the pool. Identifiers start at 1 and are never reused within a run.
    /// </summary>
    public sealed class TimeItem : IBinaryHeapElement, ICacheAble
    {
        private static readonly Dictionary<int, TimeItem> s_TimeItemMap = [];
        private static int s_NextID;

        private float m_DelayTime;
        private bool m_IsEnable = true;
        private int m_RepeatCount;
        private float m_SortScore;
        private Run<int>? m_Callback;
        private int m_CallbackTick;
        private int m_HeapIndex;
        private bool m_IsCache;
        private int m_ID = -1;

        public int id => m_ID;

        public Run<int>? callback => m_Callback;

        public float sortScore
        {
            get => m_SortScore;
            set => m_SortScore = value;
        }

        public int heapIndex
        {
            get => m_HeapIndex;
            set => m_HeapIndex = value;
        }

        public bool isEnable => m_IsEnable;

        public bool cacheFlag
        {
            get => m_IsCache;
            set => m_IsCache = value;
        }

        /// <summary>Remaining firings; negative repeats forever.</summary>
        public int repeatCount => m_RepeatCount;

        /// <summary>Takes an item from the pool and sets it up.</summary>
        public static TimeItem Allocate(Run<int>? callback, float delayTime, int repeatCount)
        {
            TimeItem item = ObjectPool<TimeItem>.S.Allocate()!;
            item.Set(callback, delayTime, repeatCount);
            return item;
        }

        /// <summary>The registered item with this identifier, or null.</summary>
        public static TimeItem? GetTimeItemByID(int id) => s_TimeItemMap.GetValueOrDefault(id);

        public static void RegisterActiveTimeItem(TimeItem unit)
        {
            ArgumentNullException.ThrowIfNull(unit);
            unit.m_ID = ++s_NextID;
            s_TimeItemMap[unit.m_ID] = unit;
        }

        public static void UnRegisterActiveTimeItem(TimeItem unit)
        {
            ArgumentNullException.ThrowIfNull(unit);
            if (unit.m_ID > 0)
            {
                s_TimeItemMap.Remove(unit.m_ID);
            }

            unit.m_ID = -1;
        }

        public void Set(Run<int>? callback, float delayTime, int repeatCount)
        {
            // An item re-used without going through the pool gives up its old identifier first.
            if (m_ID > 0)
            {
                UnRegisterActiveTimeItem(this);
            }

            m_Callback = callback;
            m_CallbackTick = 0;
            // A negative delay would re-post a repeating item into the past for ever within one
            // frame, and NaN breaks the heap's order; both mean "as soon as possible".
            m_DelayTime = delayTime >= 0f ? delayTime : 0f;
            m_RepeatCount = repeatCount;
            RegisterActiveTimeItem(this);
        }

        /// <summary>Fires the callback with its new fire count, then uses up one repeat.</summary>
        public void OnTimeTick()
        {
            // A callback that throws still uses up its firing, so a one-shot item is not re-posted.
            try
            {
                if (m_Callback is not null)
                {
                    m_CallbackTick++;
                    m_Callback(m_CallbackTick);
                }
            }
            finally
            {
                if (m_RepeatCount > 0)
                {
                    m_RepeatCount--;
                }
            }
        }

        public bool NeedRepeat() => m_RepeatCount != 0;

        public float DelayTime() => m_DelayTime;

        public void Cancel()
        {
            if (m_IsEnable)
            {
                m_Callback = null;
                m_IsEnable = false;
            }
        }

        public void Recycle2Cache() => ObjectPool<TimeItem>.S.Recycle(this);

        public void RebuildHeap<T>(BinaryHeap<T> heap)
            where T : class, IBinaryHeapElement
        {
            ArgumentNullException.ThrowIfNull(heap);
            heap.RebuildAtIndex(m_HeapIndex);
        }

        public void OnCacheReset()
        {
            m_Callback = null;
            m_CallbackTick = 0;
            m_IsEnable = true;
            m_HeapIndex = 0;
            UnRegisterActiveTimeItem(this);
        }
    }
}
