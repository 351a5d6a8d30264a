namespace SketchIsles.Engine;
/// <summary>Base of every scene object and component.</summary>
public abstract class Object { }
