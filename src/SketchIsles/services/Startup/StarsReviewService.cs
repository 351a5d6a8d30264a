/*
 * Asks the player for a star rating and hands the outcome back as a task. Launching the flow opens
 * the panel, and the task stays pending until Close raises Closed; the handler then logs the
 * stars, sends them to analytics and completes the task with null, even for "not now".
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.UI;

namespace SketchIsles.Services;

/// <summary>The review prompt: "Enjoying Sketch Isles?" with five stars.</summary>
public class StarsReviewPanel : Behaviour
{
    public const int StarCount = 5;
    public Text[] Stars = [];
    public Button? NotNow;
    public Button? Submit;

    public int Chosen { get; private set; }
    public bool IsShown => gameObject.activeSelf;

    /// <summary>Raised when the panel closes, with the stars given (0: not now).</summary>
    public event Action<int>? Closed;

    public void Open()
    {
        // Clears the stars of an earlier opening, which also disables Submit.
        Choose(0);
        gameObject.SetActive(true);
    }

    public void Choose(int stars)
    {
        // Out-of-range input is clamped, so 7 gives 5; with 3 chosen, indexes 0 to 2 light up.
        Chosen = Math.Clamp(stars, 0, StarCount);
        for (int i = 0; i < Stars.Length; i++) Stars[i].color = i < Chosen ? UIColors.Coin : UIColors.Disabled;
        if (Submit != null) Submit.interactable = Chosen > 0;
    }

    /// <summary>
    /// Reports the argument, not Chosen.
    /// </summary>
    public void Close(int stars)
    {
        // A repeated close stops here, so Closed is raised once per opening.
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        if (stars > 0) Toast.Show(ThanksText);
        Closed?.Invoke(stars);
    }

    public const string ThanksText = "Thank you for rating Sketch Isles!";
}

/// <summary>The review service of this game: its own stars panel. The answer goes to the log and to analytics.</summary>
public sealed class StarsReviewService(StarsReviewPanel panel) : IReviewService
{
    public Task<ReviewRequest> RequestReviewFlowAsync() => Task.FromResult(new ReviewRequest(true));

    public Task<string?> LaunchReviewFlowAsync(ReviewRequest request)
    {
        var done = new TaskCompletionSource<string?>();
        void OnClosed(int stars)
        {
            // Detaches first, or the next review's close would run this handler again.
            panel.Closed -= OnClosed;
            Log.Info(stars > 0 ? $"Review: {stars} of {StarsReviewPanel.StarCount} stars" : "Review: not now");
            AnalyticsSdk.Events.LogEvent("review", new AnalyticsParameter("stars", stars.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            done.TrySetResult(null);
        }
        panel.Closed += OnClosed;
        panel.Open();
        return done.Task;
    }
}
