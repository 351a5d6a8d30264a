using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// The small idle motion of a shop animal: the body breathes, the head nods and looks about now and then; a
/// swimming animal bobs on the waves instead of breathing.
/// </summary>
public sealed class AnimalIdle : Behaviour
{
    public Transform? Body;
    public Transform? Head;
    public bool Swims;
    /// <summary>Shifts the cycle so neighbours do not move in step.</summary>
    public float Phase;

    [DontCopy] float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        float t = _t + Phase;
        if (Body != null)
        {
            if (Swims)
                Body.localPosition = new Vector3(0, 0.5f * MathF.Sin(t * 1.3f), 0);
            else
            {
                float breathe = 0.03f * MathF.Sin(t * 2.2f);
                Body.localScale = new Vector3(1f - breathe * 0.5f, 1f + breathe, 1f - breathe * 0.5f);
            }
        }
        if (Head != null)
        {
            // looks to one side and back every few seconds, with a slow nod under it
            float look = MathF.Sin(t * 0.55f);
            float yaw = 25f * MathF.Sign(look) * MathF.Pow(MathF.Abs(look), 3f);
            float nod = 6f * MathF.Sin(t * 1.7f);
            Head.localRotation = Quat.Euler(0, yaw, nod);
        }
    }
}
