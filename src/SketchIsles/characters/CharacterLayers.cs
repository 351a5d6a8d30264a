namespace SketchIsles.Characters;

/// <summary>Render layers of the characters' strokes.</summary>
public static class CharacterLayers
{
    /// <summary>Strokes of characters on the islands.</summary>
    public const int Human = 10;
    /// <summary>The character being photographed for an icon.</summary>
    public const int Capture = 11;
    /// <summary>Strokes on the drawing surface.</summary>
    public const int DrawCanvas = 12;
    /// <summary>Markers and other hints standing in the world; the camera that shows a new figure leaves them out.</summary>
    public const int WorldHints = 13;
}
