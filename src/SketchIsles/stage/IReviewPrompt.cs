namespace SketchIsles.Stage;

/// <summary>Asks the player to rate the game, when the prompt's own rules allow.</summary>
public interface IReviewPrompt
{
    void Show();
}
