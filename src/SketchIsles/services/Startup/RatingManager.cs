using System.Collections;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>The in-app review service: a request for a review flow, then the flow itself.</summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow; the result holds the information to launch it, or an error.</summary>
    Task<ReviewRequest> RequestReviewFlowAsync();

    /// <summary>Shows the review; the result is null when it ended well, else the error.</summary>
    Task<string?> LaunchReviewFlowAsync(ReviewRequest request);
}

public sealed record ReviewRequest(bool IsSuccessful, string? Error = null);

/// <summary>Asks once per installation for a review.</summary>
public class RatingManager : Behaviour, Stage.IReviewPrompt
{
    public static RatingManager? Singleton { get => SingletonSlot.Get<RatingManager>(); set => SingletonSlot.Set(value); }

    public string ALREADY_RATED_KEY = "ALREADY_RATED";

    /// <summary>The review service; the game's own stars panel in the game scene.</summary>
    public IReviewService? Review;

    /// <summary>How many review routines this run started.</summary>
    public int ReviewsStarted { get; private set; }

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    public void Show()
    {
        if (Prefs.GetInt(ALREADY_RATED_KEY, -1) == 1) return;
        StartRoutine(ReviewRoutine());
        // Stored before the outcome: a failed or abandoned review is not asked for again.
        Prefs.SetInt(ALREADY_RATED_KEY, 1);
    }

    IEnumerator ReviewRoutine()
    {
        ReviewsStarted++;
        if (Review == null)
        {
            Log.Warning("Review: no review service in this run");
            yield break;
        }
        var request = Review.RequestReviewFlowAsync();
        while (!request.IsCompleted) yield return null;
        if (request.IsFaulted || !request.Result.IsSuccessful)
        {
            Log.Warning($"Review: the request failed: {request.Exception?.InnerException?.Message ?? request.Result.Error}");
            yield break;
        }
        var launch = Review.LaunchReviewFlowAsync(request.Result);
        while (!launch.IsCompleted) yield return null;
        var error = launch.IsFaulted ? launch.Exception?.InnerException?.Message : launch.Result;
        Log.Info(error == null ? "Review: the review flow ended" : $"Review: the review flow ended with an error: {error}");
    }
}
