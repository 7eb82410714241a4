/*
 * Exercises a finite state machine and the factory that builds its states from keys. Probe states
 * write their calls into a list that is also the machine's entity, so comparing that list checks
 * both which callbacks ran and in what order. Some tests hand state objects straight to the
 * machine; others go through keys, where the factory either returns a cached state or builds a new
 * one. Bad keys and creators are checked through captured log lines, since they are reported there
 * instead of being thrown.
 */
using Engine.Diagnostics;
using Nonogram.Testing;
using VarnokFramework.Core.FSM;

namespace VarnokFramework.Tests.Core;

public sealed class StateMachineTests
{
    private enum StateKey
    {
        Idle = 1,
        Walk = 2,
    }

    /// <summary>
    /// xUnit builds a new test class instance for each test case, so the list starts empty without
    /// any clean-up.
    /// </summary>
    private readonly List<string> m_Calls = [];

    private sealed class Probe(string name) : FSMState<List<string>>
    {
        public override string stateName => name;

        public override void Enter(List<string> entity) => entity.Add("enter " + name);

        public override void Execute(List<string> entity, float dt) => entity.Add("execute " + name);

        public override void Exit(List<string> entity) => entity.Add("exit " + name);
    }

    private static Probe State(string name) => new(name);

    /// <summary>
    /// Each creator call returns a new Probe, so reference equality tells a cached state from a
    /// freshly built one.
    /// </summary>
    private FSMStateFactory<List<string>> Factory(bool alwaysCreate)
    {
        var factory = new FSMStateFactory<List<string>>(alwaysCreate);
        factory.RegisterCreator(StateKey.Idle, () => State("idle"));
        factory.RegisterCreator(StateKey.Walk, () => State("walk"));
        return factory;
    }

    [Fact]
    public void TransitionsRememberThePreviousStateAndRevertToIt()
    {
        var fsm = new FSMStateMachine<List<string>>(m_Calls);
        Probe idle = State("idle");
        Probe walk = State("walk");
        fsm.SetCurrentState(idle);
        fsm.SetCurrentState(walk);
        // The second change stored idle as the previous state. Reverting then swaps the pair, so
        // walk becomes the previous state and a second revert would lead back to it.
        Assert.Same(idle, fsm.previousState);
        fsm.RevertToPreviousState();
        Assert.Same(idle, fsm.currentState);
        Assert.Same(walk, fsm.previousState);
        Assert.Equal(["enter idle", "exit idle", "enter walk", "exit walk", "enter idle"], m_Calls);
    }

    /// <summary>
    /// With no previous state, reverting still exits the current one and records it as previous,
    /// which leaves the machine with a null current state instead of keeping idle.
    /// </summary>
    [Fact]
    public void RevertingWithoutAPreviousStateLeavesNoCurrentState()
    {
        var fsm = new FSMStateMachine<List<string>>(m_Calls);
        Probe idle = State("idle");
        fsm.SetCurrentState(idle);
        fsm.RevertToPreviousState();
        Assert.Null(fsm.currentState);
        Assert.Same(idle, fsm.previousState);
        Assert.Equal(["enter idle", "exit idle"], m_Calls);
    }

    /// <summary>
    /// With caching, the second lookup returns the object that is already current, so neither exit
    /// nor enter runs and a message is logged. With alwaysCreate set, the second lookup builds
    /// another Probe, and the machine leaves the first and enters the second although the key is
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "enter idle" }, true)]
    [InlineData(true, new[] { "enter idle", "exit idle", "enter idle" }, false)]
    public void SameKeyTwiceDependsOnCaching(bool alwaysCreate, string[] calls, bool sameState)
    {
        using var log = new LogCapture();
        var fsm = new FSMStateMachine<List<string>>(m_Calls) { stateFactory = Factory(alwaysCreate) };
        fsm.SetCurrentStateByID(StateKey.Idle, false);
        FSMState<List<string>>? first = fsm.currentState;
        fsm.SetCurrentStateByID(StateKey.Idle, false);
        Assert.Equal(calls, m_Calls);
        Assert.Equal(sameState, ReferenceEquals(first, fsm.currentState));
        Assert.Equal(sameState, log.Texts(LogKind.Info).Contains("Change To SameState!"));
    }

    [Fact]
    public void ForcedCreationBypassesTheCache()
    {
        FSMStateFactory<List<string>> factory = Factory(false);
        FSMState<List<string>>? cached = factory.GetState(StateKey.Walk, false);
        // The number 2 finds the entry stored under StateKey.Walk, whose value is 2, so enum and
        // integer keys share one cache.
        Assert.Same(cached, factory.GetState(2, false));
        Assert.NotSame(cached, factory.GetState(StateKey.Walk, true));
        // The forced instance was not put in the cache: a plain lookup still finds the first one.
        Assert.Same(cached, factory.GetStateFromCache(StateKey.Walk));
    }

    [Fact]
    public void UpdateRunsTheGlobalStateFirstAndNothingWhilePaused()
    {
        var fsm = new FSMStateMachine<List<string>>(m_Calls);
        fsm.SetCurrentState(State("walk"));
        fsm.SetGlobalState(State("global"));
        // Drops the enter lines so that the next comparison sees the update calls alone.
        m_Calls.Clear();
        fsm.UpdateState(0.1f);
        Assert.Equal(["execute global", "execute walk"], m_Calls);
        fsm.isRunning = false;
        fsm.UpdateState(0.1f);
        // The count stays at the two entries of the first update, so the paused update reached
        // neither the global nor the current state.
        Assert.Equal(2, m_Calls.Count);
    }

    [Fact]
    public void UnknownKeysAndBadCreatorsAreReportedAndChangeNothing()
    {
        using var log = new LogCapture();
        var fsm = new FSMStateMachine<List<string>>(m_Calls);
        // No factory is set yet, so this lookup gives the first expected warning, the one without
        // a creator warning before it.
        fsm.SetCurrentStateByID(StateKey.Idle, false);
        FSMStateFactory<List<string>> factory = Factory(false);
        // The second registration for Idle is refused and the first creator stays, which is why
        // the state entered later is named idle and not again.
        factory.RegisterCreator(StateKey.Idle, () => State("again"));
        factory.RegisterCreator<int>(5, null!);
        factory.UnRegisterCreator(StateKey.Walk);
        fsm.stateFactory = factory;
        fsm.SetCurrentStateByID(StateKey.Walk, false);
        fsm.SetGlobalStateByID(StateKey.Walk, false);
        Assert.Null(fsm.currentState);
        Assert.Null(fsm.globalState);
        fsm.SetCurrentStateByID(StateKey.Idle, false);
        Assert.Equal("idle", fsm.currentState!.stateName);
        // The order shows who reports what. The Walk request for the current state gives two
        // lines, one from the creator lookup and one from the state change; the same request for
        // the global state gives just the creator line.
        Assert.Equal(["Not Find State By ID:Idle", "Not Find State Creator For: Walk", "Not Find State By ID:Walk", "Not Find State Creator For: Walk"], log.Texts(LogKind.Warning));
        Assert.Contains("Can not register null State Creator.", log.Errors);
        Assert.Contains(log.Errors, e => e.StartsWith("State Creator Already Registered:", StringComparison.Ordinal));
    }
}
