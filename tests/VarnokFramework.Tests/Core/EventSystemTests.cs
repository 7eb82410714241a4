/*
 * Tests the event bus that maps integer or enumeration keys to listeners, and the register that
 * remembers its own subscriptions so they can be dropped together. Listeners made by one helper
 * append a line to a shared call list, and tests compare that list with the expected calls in
 * order. Several cases change the listener list while a send is under way, which fixes what a
 * listener may do from inside a callback. The last ones pass a register and a bus through the
 * object pool and check that they return empty.
 */
using Engine.Diagnostics;
using Nonogram.Testing;
using VarnokFramework.Core.Containers;
using VarnokFramework.Core.Events;

namespace VarnokFramework.Tests.Core;

public sealed class EventSystemTests
{
    /// <summary>
    /// Explicit values, because a listener receives the key as an integer and the expected strings
    /// spell it out.
    /// </summary>
    private enum TestEvent
    {
        A = 7,
        B = 8,
    }

    /// <summary>
    /// This and the next three enumerations use underlying types narrower than int, with values
    /// that go wrong if width or sign is misread: 255 taken as signed would become -1 and collide
    /// with the key here.
    /// </summary>
    private enum SignedByteKey : sbyte
    {
        Low = -1,
    }

    private enum ByteKey : byte
    {
        High = 255,
    }

    private enum ShortKey : short
    {
        Low = -2,
    }

    private enum UShortKey : ushort
    {
        High = 65535,
    }

    private readonly EnumEventSystem m_Bus = new();
    private readonly List<string> m_Calls = [];

    /// <summary>
    /// Each call creates a separate delegate, even for the same name, so a test that wants to
    /// unregister or repeat a listener has to keep the one it got. It records name, key and
    /// argument count.
    /// </summary>
    private OnEvent Named(string name) => (key, param) => m_Calls.Add($"{name}:{key}:{param.Length}");

    [Fact]
    public void DuplicateRegistrationIsRefusedWithTheKeyText()
    {
        using var log = new LogCapture();
        OnEvent listener = Named("x");
        Assert.True(m_Bus.Register(TestEvent.A, listener));
        Assert.False(m_Bus.Register(TestEvent.A, listener));
        // 7 is the value of A, so this is the same subscription again. The warning prints the key
        // as the caller wrote it, hence "A" once and "7" once.
        Assert.False(m_Bus.Register(7, listener));
        Assert.True(m_Bus.Send(TestEvent.A, "arg"));
        Assert.Equal(["x:7:1"], m_Calls);
        Assert.Equal(["Already Register Same Event:A", "Already Register Same Event:7"], log.Texts(LogKind.Warning));
    }

    [Fact]
    public void AnEnumMemberAndItsIntegerAreOneKey()
    {
        using var log = new LogCapture();
        OnEvent listener = Named("l");
        Assert.True(m_Bus.Register(EngineEventID.OnLanguageChange, listener));
        Assert.False(m_Bus.Register(1000003, listener));
        m_Bus.Send(1000003);
        Assert.Equal(["l:1000003:0"], m_Calls);
    }

    [Fact]
    public void KeysOfSmallEnumerationsKeepTheirValueAndSign()
    {
        m_Bus.Register(SignedByteKey.Low, Named("sbyte"));
        m_Bus.Register(ByteKey.High, Named("byte"));
        m_Bus.Register(ShortKey.Low, Named("short"));
        m_Bus.Register(UShortKey.High, Named("ushort"));
        foreach (int key in new[] { -1, 255, -2, 65535 })
        {
            Assert.True(m_Bus.Send(key));
        }

        Assert.Equal(["sbyte:-1:0", "byte:255:0", "short:-2:0", "ushort:65535:0"], m_Calls);
    }

    [Fact]
    public void SendReportsWhetherTheKeyWasEverRegistered()
    {
        OnEvent listener = Named("x");
        m_Bus.Register(TestEvent.A, listener);
        m_Bus.UnRegister(TestEvent.A, listener);
        m_Bus.UnRegister(TestEvent.B, listener);
        // A key stays known after its last listener leaves, so sending succeeds with nobody to
        // call. B was only ever unregistered, which creates no entry.
        Assert.True(m_Bus.Send(TestEvent.A));
        Assert.False(m_Bus.Send(TestEvent.B));
        Assert.Empty(m_Calls);

        m_Bus.OnCacheReset();
        Assert.False(m_Bus.Send(TestEvent.A));
    }

    [Fact]
    public void ListenersMayUnregisterThemselvesOrAppendOthersDuringASend()
    {
        // Declared before assignment so that the lambda can refer to its own delegate when it
        // unregisters.
        OnEvent? self = null;
        OnEvent late = Named("late");
        self = (k, p) =>
        {
            m_Calls.Add("self");
            m_Bus.UnRegister(TestEvent.A, self!);
            m_Bus.Register(TestEvent.A, late);
        };
        m_Bus.Register(TestEvent.A, self);
        m_Bus.Register(TestEvent.A, Named("after"));
        m_Bus.Send(TestEvent.A);
        // Removing the running listener must not skip the one after it, and a listener appended
        // during the send is still reached in that same send.
        Assert.Equal(["self", "after:7:0", "late:7:0"], m_Calls);
        m_Calls.Clear();
        m_Bus.Send(TestEvent.A);
        Assert.Equal(["after:7:0", "late:7:0"], m_Calls);
    }

    [Fact]
    public void RemovingTheLastListenerFromTheOneBeforeItStillCallsItOnce()
    {
        OnEvent last = Named("last");
        m_Bus.Register(TestEvent.A, Named("first"));
        m_Bus.Register(TestEvent.A, (k, p) => m_Bus.UnRegister(TestEvent.A, last));
        m_Bus.Register(TestEvent.A, last);
        m_Bus.Send(TestEvent.A);
        m_Bus.Send(TestEvent.A);
        // The middle listener removes the last one, but the send in progress still calls it. The
        // second send finds only the first and the silent middle one.
        Assert.Equal(["first:7:0", "last:7:0", "first:7:0"], m_Calls);
    }

    [Fact]
    public void AThrowingListenerReachesTheSenderAndLeavesTheBusWorking()
    {
        m_Bus.Register(TestEvent.A, (k, p) => throw new InvalidOperationException("boom"));
        m_Bus.Register(TestEvent.B, Named("b"));
        // The exception is not swallowed: it passes through Send to the caller, and other keys
        // keep working afterwards.
        Assert.Throws<InvalidOperationException>(() => m_Bus.Send(TestEvent.A));
        Assert.True(m_Bus.Send(TestEvent.B));
        Assert.Equal(["b:8:0"], m_Calls);
    }

    [Fact]
    public void EventRegisterUnregistersOnlyWhatItRegistered()
    {
        var register = new EventRegister(m_Bus);
        OnEvent others = Named("others");
        m_Bus.Register(TestEvent.B, others);
        register.Register(TestEvent.A, Named("a"));
        register.Register(TestEvent.A, Named("b"));
        register.Register(TestEvent.B, Named("c"));
        // The capture keeps the expected duplicate warning out of the normal log.
        using (new LogCapture())
        {
            // Refused: it belongs to another owner, so it must survive this register's clean-up.
            register.Register(TestEvent.B, others);
        }

        register.UnRegisterAll();
        // A second clean-up finds nothing left to remove and must do no harm.
        register.UnRegisterAll();
        m_Bus.Send(TestEvent.A);
        m_Bus.Send(TestEvent.B);
        Assert.Equal(["others:8:0"], m_Calls);
    }

    [Fact]
    public void PooledRegisterIsUnboundAndEmptiedWhenHandedBack()
    {
        EventRegister register = ObjectPool<EventRegister>.S.Allocate()!;
        register.eventSystem = m_Bus;
        register.Register(TestEvent.A, Named("a"));
        // Recycling resets the register: its listeners leave the bus and its reference to the bus
        // is cleared, so using it before a new bus is assigned throws.
        ObjectPool<EventRegister>.S.Recycle(register);
        Assert.Null(register.eventSystem);
        m_Bus.Send(TestEvent.A);
        Assert.Empty(m_Calls);
        Assert.Throws<InvalidOperationException>(() => register.Register(TestEvent.A, Named("a")));
    }

    [Fact]
    public void PooledBusComesBackEmpty()
    {
        EnumEventSystem bus = ObjectPool<EnumEventSystem>.S.Allocate()!;
        bus.Register(TestEvent.A, Named("a"));
        ObjectPool<EnumEventSystem>.S.Recycle(bus);
        EnumEventSystem again = ObjectPool<EnumEventSystem>.S.Allocate()!;
        // The pool returns the same object, so the false result below comes from the reset and not
        // from a new bus.
        Assert.Same(bus, again);
        Assert.False(again.Send(TestEvent.A));
    }
}
