/*
 * Checks that a single host step brings a newly added behaviour through Awake, Start and Update in
 * that order, using a probe that notes each call in its own list.
 */
using Engine;
using Nonogram.Testing;

namespace Engine.Tests;

public sealed class LifecycleSmokeTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add("awake");

        protected override void Start() => Calls.Add("start");

        protected override void Update() => Calls.Add("update");
    }

    [Fact]
    public void AwakeThenStartThenUpdate()
    {
        using var t = new TestHost();
        var probe = new SceneObject("p").AddComponent<Probe>();
        t.Host.Step();
        Assert.Equal(["awake", "start", "update"], probe.Calls);
    }
}
