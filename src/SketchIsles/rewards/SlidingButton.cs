using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Rewards;

/// <summary>
/// A reward button that slides in at the screen edge, stays while its ring drains and leaves again, on real time
/// (<see cref="BoostButtonMotion.SlideCycle"/>); the speed boost's and the roulette's.
/// </summary>
public abstract class SlidingButton : Behaviour
{
    public RectTransform? _rectTransform;
    public float _hideX = 120f;
    public float _showAnimDuration = 1f;
    public float _showSec = 60f;
    public float _hideSec = 60f;
    public UIAnimator? _animator;
    public Image? _showLimitImage;
    [DontCopy] public float _showX;
    [DontCopy] protected Routine? _visibleCor;
    [DontCopy] protected bool _started;

    public bool IsShown => _rectTransform != null && Math.Abs(_rectTransform.anchoredPosition.X - _showX) < 0.5f;

    protected void SetX(float x)
    {
        if (_rectTransform == null) return;
        _rectTransform.anchoredPosition = new Vector2(x, _rectTransform.anchoredPosition.Y);
    }

    protected void SetFill(float f)
    {
        if (_showLimitImage != null) _showLimitImage.fillAmount = f;
    }

    /// <summary>Stops the cycle and keeps the button in, its ring full and its shake held on the first frame.</summary>
    protected void HoldShown()
    {
        if (_visibleCor != null) StopRoutine(_visibleCor);
        _visibleCor = null;
        if (_animator != null)
        {
            _animator.speed = 1f;
            _animator.Play("Shake");
            _animator.speed = 0f;
        }
        SetFill(1f);
        SetX(_showX);
    }
}
