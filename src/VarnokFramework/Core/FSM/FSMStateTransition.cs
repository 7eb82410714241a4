namespace VarnokFramework.Core.FSM;

/// <summary>A description of a transition by state names; no behaviour.</summary>
public sealed class FSMStateTransition<T>(string sourceStateName, string targetStateName)
{
    private readonly string m_SourceStateName = sourceStateName;
    private readonly string m_TargetStateName = targetStateName;

    public string sourceStateName => m_SourceStateName;

    public string targetStateName => m_TargetStateName;
}
