using SketchIsles.Engine;

namespace SketchIsles.Services;

public static partial class AdsSceneSetup
{
    public static partial PopUpAdBreak BuildAdBreak()
    {
        // Built switched off and woken at the end, so the popup wakes with its parts in place and closes itself.
        var root = new GameObject("AdBreak");
        root.SetActive(false);
        root.AddComponent<AdBreakManager>();
        var body = new GameObject("PopUpAdBreak");
        body.transform.SetParent(root.transform, false);
        var popUp = body.AddComponent<PopUpAdBreak>();
        popUp.bodyObj = body;
        popUp.messageSprites.AddRange(AdBreakPictures.Create());
        root.SetActive(true);
        return popUp;
    }
}
