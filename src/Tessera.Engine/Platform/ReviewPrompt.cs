namespace Tessera.Engine.Platform;

public enum ReviewErrorCode { NoError, ErrorUnknown, PlayStoreNotFound }

/// <summary>An answer that arrives on a later frame; a routine can yield it and then read the result.</summary>
public sealed class PlatformOperation<T> : CustomYieldInstruction
{
    public bool IsDone { get; private set; }
    public T? Result { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal void Complete(T? result, ReviewErrorCode error)
    {
        Result = result;
        Error = error;
        IsDone = true;
    }
}

/// <summary>A permission to show the review flow once.</summary>
public sealed class ReviewInfo;

/// <summary>
/// The desktop stand-in of the store's in-app review flow: a desktop build has no store to rate it in, so the
/// request always succeeds, the flow is recorded (<see cref="FlowsLaunched"/>) and logged, and nothing is shown.
/// </summary>
public static class ReviewPrompt
{
    static ReviewPrompt()
    {
        EngineRuntime.OnReset(static () => FlowsLaunched = 0);
    }

    public static int FlowsLaunched { get; private set; }

    public static PlatformOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new PlatformOperation<ReviewInfo>();
        PlatformRunner.NextFrame(() => op.Complete(new ReviewInfo(), ReviewErrorCode.NoError));
        return op;
    }

    public static PlatformOperation<bool> LaunchReviewFlow(ReviewInfo? info)
    {
        var op = new PlatformOperation<bool>();
        if (info is null)
        {
            PlatformRunner.NextFrame(() => op.Complete(false, ReviewErrorCode.ErrorUnknown));
            return op;
        }
        FlowsLaunched++;
        Log.Info("[Review] review flow shown (nothing to show on a desktop)");
        PlatformRunner.NextFrame(() => op.Complete(true, ReviewErrorCode.NoError));
        return op;
    }
}
