namespace Gearwick.Script.StandIns;

/// <summary>The store's in-app review: ask for a review flow, then launch it. Completions arrive on the main thread.</summary>
public interface IReviewFlow
{
    /// <summary>Asks for the flow; <paramref name="completed"/> gets the review information, or null on error.</summary>
    void RequestReviewFlow(Action<object?> completed);

    /// <summary>Shows the flow; <paramref name="completed"/> gets true on success.</summary>
    void LaunchReviewFlow(object reviewInfo, Action<bool> completed);
}
