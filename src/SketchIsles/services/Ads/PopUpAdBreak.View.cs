using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Services;

public sealed partial class PopUpAdBreak
{
    /// <summary>Part of the layout; not changed by code.</summary>
    public Text? titleText;

    /// <summary>Part of the layout; not changed by code.</summary>
    public Text? bodyText;

    /// <summary>Shows the message picture.</summary>
    public Image? messageImage;

    /// <summary>Part of the layout; not changed by code.</summary>
    public GameObject? nextTextObj;

    public Button? closeButton;

    partial void WireCloseButton() => closeButton?.onClick.AddListener(Close);

    partial void ShowPicture(Sprite picture)
    {
        if (messageImage is not null) messageImage.sprite = picture;
    }
}
