/*
 * Points a canvas hint at one buyable world marker and keeps it there while the view moves.
 * ShowMarkerNav picks the target from the level-up manager's flat indexes and shows both hints;
 * LateUpdate then places the pointer again each frame until the target goes inactive. The pointer
 * and the button hint are hidden separately, so tapping the marker removes only the pointer.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Stage.Markers;

/// <summary>A pointing hint over the cheapest buyable marker, and a second hint on the level-up button.</summary>
public class MarkerNavigationViewManager : Behaviour
{
    public GameObject? _markerNav;
    public Canvas? _parentCanvas;
    public Camera? _mainCamera;
    public GameObject? _upgradeBtnNavGroup;
    public NextUpgradeFieldMarkerManager? _markerManager;
    public GameObject? _compactView;
    public GameObject? _compactCharaView;
    public Vector2 _positionOffset = new(40, 40);

    [DontCopy] Transform? _currentMarker;
    /// <summary>
    /// Markers that already carry the tap handler; ShowMarkerNav runs on every list refresh and
    /// would otherwise add it again.
    /// </summary>
    [DontCopy] readonly HashSet<TappableObject> _hooked = new();
    [DontCopy] RectTransform? _rt;

    public Transform? CurrentMarker => _currentMarker;

    public void ShowMarkerNav(List<int> levelUpEnabledIndexes)
    {
        if (Visible(_compactView))
        {
            HideMarkerNav();
            return;
        }
        if (Visible(_compactCharaView))
        {
            HideCompactViewNav();
            HideMarkerNav();
            return;
        }
        if (_markerManager == null) return;
        var markers = _markerManager.Markers;
        // -1 means no candidate yet. Indexes 2, 0, 1 priced 30, 50, 30 pick 2, keep 2, then move
        // to 1 on the tie.
        int best = -1;
        foreach (var i in levelUpEnabledIndexes)
        {
            if (i < 0 || i >= markers.Count) continue;
            var m = markers[i];
            if (!m.Marker || !m.Marker.gameObject.activeInHierarchy) continue;
            // strictly lower: on equal prices the earliest series keeps the hint
            if (best < 0 || m.Price < markers[best].Price || (m.Price == markers[best].Price && i < best)) best = i;
        }
        if (best < 0) return;
        var marker = markers[best].Marker;
        if (_hooked.Add(marker)) marker.OnTap += HideMarkerNav;
        _currentMarker = marker.transform;
        // Placed before being shown, so the hint does not appear at its previous spot.
        Place();
        Show(_markerNav, true);
        Show(_upgradeBtnNavGroup, true);
    }

    public void HideMarkerNav() => Show(_markerNav, false);

    public void HideCompactViewNav() => Show(_upgradeBtnNavGroup, false);

    protected override void LateUpdate()
    {
        if (_currentMarker == null) return;
        // The second test catches a destroyed marker, since the marker manager destroys and
        // recreates its markers on Init.
        if (!_currentMarker || !_currentMarker.gameObject.activeInHierarchy)
        {
            // a marker that went away (bought, hidden) takes its hint with it
            _currentMarker = null;
            HideMarkerNav();
            return;
        }
        Place();
    }

    void Place()
    {
        if (_markerNav == null || _currentMarker == null) return;
        _rt ??= _parentCanvas != null ? _parentCanvas.rectTransform : null;
        var camera = _mainCamera != null && _mainCamera ? _mainCamera : Camera.main;
        ScreenPlacement.Place(camera, _parentCanvas, _rt, _currentMarker.position, _markerNav.transform, _positionOffset);
    }

    static bool Visible(GameObject? go) => go != null && go && go.activeInHierarchy;

    static void Show(GameObject? go, bool on)
    {
        if (go != null && go && go.activeSelf != on) go.SetActive(on);
    }
}
