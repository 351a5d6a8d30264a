namespace SketchIsles.Stage;

/// <summary>Shows the area's revenue multiplier, as a whole number.</summary>
public interface IMagnificationDisplay
{
    void SetAmount(int amount);
}
