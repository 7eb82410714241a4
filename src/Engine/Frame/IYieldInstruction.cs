namespace Engine.Frame;

/// <summary>Yielded by a stepped routine: it resumes in the first frame in which <see cref="IsDone"/> is true.</summary>
public interface IYieldInstruction
{
    bool IsDone { get; }
}
