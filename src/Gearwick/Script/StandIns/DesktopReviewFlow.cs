using Gearwick.Engine;

namespace Gearwick.Script.StandIns;

/// <summary>
/// A review flow without a store: the outcomes are settings (both succeed by default) and every
/// completion is posted to the main thread, as the store's callbacks are.
/// </summary>
public sealed class DesktopReviewFlow : IReviewFlow
{
    public bool RequestSucceeds { get; set; } = true;

    public bool LaunchSucceeds { get; set; } = true;

    /// <summary>How many times the flow was shown.</summary>
    public int Launches { get; private set; }

    public void RequestReviewFlow(Action<object?> completed) =>
        MainThread.Post(() => completed(RequestSucceeds ? new ReviewInfo() : null));

    public void LaunchReviewFlow(object reviewInfo, Action<bool> completed)
    {
        Launches++;
        MainThread.Post(() => completed(LaunchSucceeds));
    }

    sealed class ReviewInfo;
}
