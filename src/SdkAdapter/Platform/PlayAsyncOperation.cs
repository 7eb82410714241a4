using Engine.Frame;

namespace SdkAdapter.Platform;

/// <summary>A pending call to the store stand-in; a stepped routine yields it until <see cref="IsDone"/>.</summary>
public sealed class PlayAsyncOperation<TResult, TError> : IYieldInstruction
    where TError : struct, Enum
{
    public bool IsDone { get; private set; }

    public bool IsSuccessful => IsDone && Convert.ToInt32(Error, System.Globalization.CultureInfo.InvariantCulture) == 0;

    public TResult? Result => IsDone ? m_result : default;

    public TError Error { get; private set; }

    private TResult? m_result;

    /// <summary>Completes after a moment on the main thread (at once when no host runs).</summary>
    internal static PlayAsyncOperation<TResult, TError> Finish(TResult? result, TError error)
    {
        var op = new PlayAsyncOperation<TResult, TError>();
        void Done()
        {
            op.m_result = result;
            op.Error = error;
            op.IsDone = true;
        }

        if (!StandIn.After(0.2, Done))
        {
            Done();
        }

        return op;
    }
}
