using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>A progress bar whose fill is a stretched texture that keeps scrolling.</summary>
public class AnimatedProgressbar : Behaviour
{
    public RawImage? m_barUI;
    /// <summary>Texture scroll per frame, in texture widths.</summary>
    public float m_speed;
    public float m_fillAmount;
    public float m_initUvRectWidth;
    public bool m_isInit;

    public float FillAmount
    {
        get => m_fillAmount;
        set
        {
            Init();
            m_fillAmount = Mathf.Clamp01(value);
            if (m_barUI == null) return;
            var s = m_barUI.transform.localScale;
            m_barUI.transform.localScale = new System.Numerics.Vector3(m_fillAmount, s.Y, s.Z);
            var uv = m_barUI.uvRect;
            uv.width = m_initUvRectWidth * m_fillAmount;
            m_barUI.uvRect = uv;
        }
    }

    protected override void Awake() => Init();

    public void Init()
    {
        // Without its bar there is nothing to measure yet; the first use with a bar initialises.
        if (m_isInit || m_barUI == null) return;
        m_isInit = true;
        m_initUvRectWidth = m_barUI.uvRect.width;
        FillAmount = m_fillAmount;
    }

    protected override void Update()
    {
        if (m_barUI == null) return;
        var uv = m_barUI.uvRect;
        uv.x -= m_speed;
        m_barUI.uvRect = uv;
    }
}
