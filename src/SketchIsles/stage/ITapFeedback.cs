namespace SketchIsles.Stage;

/// <summary>The small impact felt when a marker or a revenue icon is tapped.</summary>
public interface ITapFeedback
{
    void Impact();
}
