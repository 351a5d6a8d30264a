using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Characters;

/// <summary>Builds characters' bodies from strokes: copies of the canvas polylines, or stored points.</summary>
public class HumanCreator : Behaviour
{
    /// <summary>The stroke colours by skin, handed by the scene builder.</summary>
    public HumanSkin? _skins;
    /// <summary>The body shows the drawing at this size.</summary>
    public const float BODY_SCALE = 8f;

    public Human? _humanPref;
    public LineRenderer? _linePref;
    /// <summary>Shown instead of a body that has no visible stroke, so the character can still be seen.</summary>
    public GameObject? _emptyBodyMarkerPref;

    /// <summary>A new character whose body is made of copies of the given canvas polylines.</summary>
    public Human CreateNewHumanFromDrawUI(IReadOnlyList<LineRenderer> lines)
    {
        var human = Instantiate(_humanPref!);
        foreach (var line in lines)
        {
            if (!line) continue;
            AddToBody(human, Instantiate(line));
        }
        MarkIfEmpty(human, 0);
        return human;
    }

    /// <summary>A new character built from stored stroke points, wearing the given skin.</summary>
    public Human CreateNewHumanFromPositionData(IReadOnlyList<IReadOnlyList<Vector3>> lines, int skinIndex)
    {
        var human = Instantiate(_humanPref!);
        SetHumanData(human, lines, skinIndex);
        return human;
    }

    /// <summary>Adds one polyline per stroke to the character's body.</summary>
    public void SetHumanData(Human human, IReadOnlyList<IReadOnlyList<Vector3>> lines, int skinIndex)
    {
        foreach (var stroke in lines)
        {
            var line = Instantiate(_linePref!);
            _skins?.SetSkin(line, skinIndex);
            line.positionCount = stroke.Count;
            for (int i = 0; i < stroke.Count; i++) line.SetPosition(i, stroke[i]);
            AddToBody(human, line);
        }
        MarkIfEmpty(human, skinIndex);
    }

    static void AddToBody(Human human, LineRenderer line)
    {
        line.gameObject.layer = CharacterLayers.Human;
        line.useWorldSpace = false;
        var tr = line.transform;
        tr.SetParent(human.Body, false);
        tr.localPosition = Vector3.Zero;
        tr.localRotation = Quaternion.Identity;
        // The scale enlarges the width with the points, so the stroke keeps the thickness it was drawn with.
        tr.localScale = new Vector3(BODY_SCALE);
    }

    /// <summary>True when some stroke of the body has two distinct points (something a tube can show).</summary>
    public static bool HasVisibleStroke(Human human)
    {
        if (human.Body == null) return false;
        foreach (Transform child in human.Body)
        {
            var line = child.gameObject.GetComponent<LineRenderer>();
            if (line == null) continue;
            var pts = line.Positions;
            for (int i = 1; i < pts.Count; i++)
                if (pts[i] != pts[0]) return true;
        }
        return false;
    }

    void MarkIfEmpty(Human human, int skinIndex)
    {
        if (_emptyBodyMarkerPref == null || human.Body == null || HasVisibleStroke(human)) return;
        var marker = Instantiate(_emptyBodyMarkerPref, human.Body, false);
        marker.layer = CharacterLayers.Human;
        var skin = _skins?.GetData(skinIndex);
        if (skin != null && marker.GetComponent<MeshRenderer>() is { } mr)
            mr.tint = skin.SkinType == SkinType.Color ? skin._Color : Color.white;
    }
}
