using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Rewards;

public partial class GrassStreamManager : Behaviour
{
    /// <summary>One drifting grass bundle.</summary>
    public class TransitionObjectData
    {
        /// <summary>The bundle object.</summary>
        public Transform Target;
        /// <summary>Where it appeared.</summary>
        public Vector3 Start;
        /// <summary>Where it sinks away.</summary>
        public Vector3 Goal;
        /// <summary>Seconds of the drift.</summary>
        public float Duration;
        /// <summary>Seconds drifted so far.</summary>
        public float CurrentTime;
        /// <summary>Set once tapped; a held bundle does not sink away.</summary>
        public bool IsHeld;

        public TransitionObjectData(Transform target, Vector3 start, Vector3 goal, float duration, float currentTime)
        {
            Target = target;
            Start = start;
            Goal = goal;
            Duration = duration;
            CurrentTime = currentTime;
        }

        public Vector3 CurrentPos => Start + (Goal - Start) * Math.Clamp(Duration > 0 ? CurrentTime / Duration : 1f, 0f, 1f);
    }
}
