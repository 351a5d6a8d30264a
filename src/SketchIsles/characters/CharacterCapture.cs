using System.Collections;
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Characters;

/// <summary>
/// Icon pictures of characters: a stand-in character is given the strokes and photographed by its own camera, one
/// character per frame, in request order.
/// </summary>
public class CharacterCapture : Behaviour
{
    public const int ICON_SIZE = 100;

    public HumanCreator? _humanCreator;
    /// <summary>The character kept in the scene only to be photographed.</summary>
    public Human? _human;
    public Camera? _captureCamera;
    /// <summary>A finished picture: the character id and its picture.</summary>
    public Action<int, RenderTexture> OnCreateTexture = (_, _) => { };
    [DontCopy] readonly Queue<(int id, List<List<Vector3>> lines)> _waitings = new();
    [DontCopy] bool _isRunning;

    public bool IsRunning => _isRunning;
    public int Waiting => _waitings.Count;

    protected override void Start()
    {
        if (_captureCamera != null) _captureCamera.enabled = false;
    }

    /// <summary>Queues an icon picture of these strokes; it arrives through <see cref="OnCreateTexture"/>.</summary>
    public void CreateCharaIconTexture(int id, List<List<Vector3>> lines)
    {
        _waitings.Enqueue((id, lines));
        if (!_isRunning) StartRoutine(Capture(ICON_SIZE, ICON_SIZE));
    }

    IEnumerator Capture(int width, int height)
    {
        _isRunning = true;
        if (_captureCamera != null) _captureCamera.enabled = true;
        while (_waitings.Count > 0)
        {
            var (id, lines) = _waitings.Peek();
            // The body is built at the end of the frame, just before drawing, so that a skin stored in the same
            // frame as the request (a character confirmed this frame) is the one photographed.
            yield return WaitForEndOfFrame.Instance;
            if (_human != null && _humanCreator != null)
            {
                _human.ClearBody();
                _humanCreator.SetHumanData(_human, lines, HumanSkin.GetHumanSkinIndex(id));
                SetLayer(_human.transform, CharacterLayers.Capture);
                FrameFigure();
            }
            var picture = new RenderTexture(width, height, 24) { name = "id:" + id };
            if (_captureCamera != null) _captureCamera.targetTexture = picture;
            // The frame is drawn after its end: the camera draws into the picture once, then lets go of it.
            yield return null;
            if (_captureCamera != null && _captureCamera.targetTexture == picture) _captureCamera.targetTexture = null;
            OnCreateTexture(id, picture);
            _waitings.Dequeue();
        }
        _isRunning = false;
        yield return WaitForEndOfFrame.Instance;
        if (_captureCamera != null && !_isRunning) _captureCamera.enabled = false;
    }

    // Figures come in every size the drawing canvas allows: the picture is framed on the strokes themselves, square,
    // with a little room around them, so a tall figure keeps its head and a small one is not lost in the middle.
    void FrameFigure()
    {
        if (_captureCamera == null || _human?.Body == null) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float width = 0f;
        foreach (Transform child in _human.Body)
        {
            var line = child.gameObject.GetComponent<LineRenderer>();
            if (line == null) continue;
            foreach (var p in line.Positions)
            {
                var w = line.useWorldSpace ? p : child.TransformPoint(p);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            width = MathF.Max(width, line.WidthAt(0f) * child.lossyScale.X);
        }
        if (min.X > max.X) return;
        var centre = (min + max) * 0.5f;
        float half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f + width;
        _captureCamera.orthographicSize = MathF.Max(half * 1.1f, 1f);
        var cam = _captureCamera.transform;
        cam.position = new Vector3(centre.X, centre.Y, cam.position.Z);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (Transform child in t) SetLayer(child, layer);
    }
}
