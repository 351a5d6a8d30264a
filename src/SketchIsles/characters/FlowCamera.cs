using System.Collections;
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Characters;

/// <summary>The camera moves shared by the drawing flows: follow the character being confirmed, then glide back.</summary>
public static class FlowCamera
{
    /// <summary>Camera position relative to the followed character.</summary>
    public static readonly Vector3 Offset = new(0, 18, -12);

    public const float RETURN_SECONDS = 1f;

    /// <summary>
    /// Height above the character's feet the camera looks at: about the middle of a drawn figure, so the figure
    /// stands in the middle of the view instead of reaching up under the question at the top.
    /// </summary>
    public const float LookHeight = 3f;

    /// <summary>Mutable pose shared between a flow and its routines.</summary>
    public sealed class State
    {
        public Vector3 DefaultPos;
        public Quaternion DefaultRot = Quaternion.Identity;
        public Transform? CameraTr;
    }

    /// <summary>Swaps to the confirmation camera at the main camera's pose, then follows the target each physics step.</summary>
    public static IEnumerator Follow(State s, Camera? main, Camera? confirm, Transform target, Vector3 offset)
    {
        if (main != null)
        {
            s.DefaultPos = main.transform.position;
            s.DefaultRot = main.transform.rotation;
        }
        if (confirm != null)
        {
            confirm.transform.position = s.DefaultPos;
            confirm.transform.rotation = s.DefaultRot;
            if (main != null) main.enabled = false;
            confirm.enabled = true;
            s.CameraTr = confirm.transform;
        }
        while (target && s.CameraTr != null)
        {
            yield return new WaitForFixedUpdate();
            if (!target) yield break;
            var cam = s.CameraTr;
            cam.position = Vector3.Lerp(cam.position, target.position + offset, Math.Clamp(5f * Time.fixedDeltaTime, 0f, 1f));
            cam.LookAt(target.position + new Vector3(0, LookHeight, 0));
        }
    }

    /// <summary>Glides the moved camera back to the remembered pose, then hands over to the main camera.</summary>
    public static IEnumerator Return(State s, Camera? main, Camera? confirm, float seconds = RETURN_SECONDS)
    {
        var start = Time.time;
        while (true)
        {
            yield return new WaitForFixedUpdate();
            var elapsed = Time.time - start;
            var f = Math.Clamp(elapsed / seconds, 0f, 1f);
            if (s.CameraTr != null)
            {
                s.CameraTr.position = Vector3.Lerp(s.CameraTr.position, s.DefaultPos, f);
                s.CameraTr.rotation = Quaternion.Slerp(s.CameraTr.rotation, s.DefaultRot, f);
            }
            if (elapsed > seconds) break;
        }
        if (main != null) main.enabled = true;
        if (confirm != null) confirm.enabled = false;
        s.CameraTr = main != null ? main.transform : null;
    }
}
