using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.Tweening;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage.Markers;

namespace SketchIsles.UI;

/// <summary>
/// The coin burst: icons fly from a source to the coin counter while a "+amount" label pops at the source. Icon sets
/// are pooled by their size and never removed.
/// </summary>
public class DiamondAnimator : Behaviour
{
    public Canvas? _parentCanvas;
    public Camera? _mainCamera;
    /// <summary>Start point of the icons; moved to the source of each burst.</summary>
    public RectTransform? From;
    /// <summary>End point: the coin counter.</summary>
    public RectTransform? Target;
    public Image? _iconPref;
    public GetGrassEff? _grassText;
    [DontCopy] RectTransform? _grassEff;
    [DontCopy] RectTransform? _rt;

    /// <summary>Idle icon sets; a set is out of the pool while it flies.</summary>
    [DontCopy] public List<Image[]> DiamondsList = new();

    /// <summary>Spread of the first hop, in canvas units.</summary>
    public float _spreadX = 100f, _spreadY = 80f;

    [DontCopy] readonly Random _random = new();

    protected override void Start() => LookUpLabel();

    void LookUpLabel()
    {
        if (_grassEff == null && _grassText != null) _grassEff = _grassText.transform as RectTransform;
    }

    RectTransform? CanvasRect => _rt ??= _parentCanvas != null ? _parentCanvas.rectTransform : null;

    /// <summary>Places <paramref name="target"/> over the world point.</summary>
    public void SetScreenPositionFromWorldPosition(Vector3 worldPoint, Transform target)
    {
        var camera = _mainCamera != null && _mainCamera ? _mainCamera : Camera.main;
        ScreenPlacement.Place(camera, _parentCanvas, CanvasRect, worldPoint, target, Vector2.Zero);
    }

    /// <summary>A burst of <paramref name="amount"/> icons from the world point, labelled "+<paramref name="textAmount"/>".</summary>
    public void PlayAnimation(Vector3 worldPoint, int amount, int textAmount)
    {
        if (From != null) SetScreenPositionFromWorldPosition(worldPoint, From);
        PlayAnimation(amount, textAmount);
    }

    /// <summary>The same burst from a point of the screen (an interface button or panel).</summary>
    public void PlayAnimationAtScreenPoint(Vector2 screenPoint, int amount, int textAmount)
    {
        var canvasRect = CanvasRect;
        if (From != null && canvasRect != null)
        {
            var local = canvasRect.ScreenToLocalPoint(screenPoint);
            From.localPosition = new Vector3(local.X, local.Y, 0f);
        }
        PlayAnimation(amount, textAmount);
    }

    /// <summary>The same burst from where <see cref="From"/> stands now.</summary>
    public void PlayAnimation(int amount, int textAmount)
    {
        var start = From != null ? From.localPosition : Vector3.Zero;
        var set = TakeSet(Math.Max(0, amount), start);
        var end = Target != null ? Target.localPosition : start;
        for (int i = 0; i < set.Length; i++)
        {
            var icon = set[i];
            var tr = icon.transform;
            var spread = new Vector3(((float)_random.NextDouble() * 2f - 1f) * _spreadX, ((float)_random.NextDouble() * 2f - 1f) * _spreadY, 0f);
            bool last = i == set.Length - 1;
            DOTween.Sequence()
                .Append(tr.DOLocalMove(start + spread, 0.4f).SetEase(Ease.OutQuad))
                .AppendInterval(0.04f * i + 0.05f)
                .Append(tr.DOLocalMove(end, 0.7f).SetEase(Ease.OutCubic))
                .OnComplete(() =>
                {
                    if (icon) icon.gameObject.SetActive(false);
                    if (last) DiamondsList.Add(set);
                });
        }
        ShowLabel(start, textAmount);
    }

    Image[] TakeSet(int amount, Vector3 start)
    {
        for (int i = 0; i < DiamondsList.Count; i++)
        {
            if (DiamondsList[i].Length != amount) continue;
            var pooled = DiamondsList[i];
            DiamondsList.RemoveAt(i);
            foreach (var icon in pooled)
            {
                icon.transform.localPosition = start;
                icon.gameObject.SetActive(true);
            }
            return pooled;
        }
        var set = new Image[amount];
        for (int i = 0; i < amount; i++)
        {
            var parent = _parentCanvas != null ? _parentCanvas.transform : transform;
            Image icon = _iconPref != null ? Instantiate(_iconPref, parent) : new GameObject("coin_icon", typeof(RectTransform)).AddComponent<Image>();
            if (_iconPref == null) icon.transform.SetParent(parent, false);
            icon.gameObject.SetActive(true);
            icon.transform.localPosition = start;
            set[i] = icon;
        }
        return set;
    }

    void ShowLabel(Vector3 start, int textAmount)
    {
        LookUpLabel();
        if (_grassText == null) return;
        if (_grassEff != null)
        {
            _grassEff.localPosition = start;
            _grassEff.SetAsLastSibling();
        }
        _grassText.SetAmount(textAmount);
        _grassText.Play();
    }
}

/// <summary>The popping "+amount" label of a coin burst.</summary>
public class GetGrassEff : Behaviour
{
    public const string STATE = "GrassGetEffect";

    public Text? Text;
    public UIAnimator? Animator;

    public void SetAmount(int amount)
    {
        if (Text != null) Text.text = "+" + AmountFormatter.LargeAmountString(amount, false);
    }

    /// <summary>Plays the pop from its start.</summary>
    public void Play()
    {
        if (Animator != null) Animator.Play(STATE);
    }
}
