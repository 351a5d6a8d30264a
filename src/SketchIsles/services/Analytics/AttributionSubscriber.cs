using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>Marks an object that follows attribution; it does nothing at start.</summary>
public class AttributionSubscriber : Behaviour
{
}
