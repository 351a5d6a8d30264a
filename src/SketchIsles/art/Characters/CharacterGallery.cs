using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Art.Characters;

/// <summary>
/// Look-at scenes for the characters, without the rest of the game: "characters-draw" opens the drawing panel over
/// a small island with every skin unlocked; "characters-walk" shows a few drawn figures in every skin wandering and
/// building.
/// </summary>
public static class CharacterGallery
{
    public const string DrawScene = "characters-draw";
    public const string WalkScene = "characters-walk";

    static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        SceneManager.RegisterScene(DrawScene, () => Build(openCanvas: true));
        SceneManager.RegisterScene(WalkScene, () => Build(openCanvas: false));
        // only once the scenes are there: a run on another thread may be asking at the same time
        _registered = true;
    }

    /// <summary>A plain square island of walkable cells, for scenes without the stage.</summary>
    sealed class GalleryGrid : ICharacterGrid
    {
        public Dictionary<FieldPositionData, int> WalkableFields { get; } = new();
        public Dictionary<FieldPositionData, List<BridgeObject>> Bridges { get; } = new();
        public bool TryGetFieldData(int id, out IFieldData data)
        {
            // The out value is null despite its non-null type, so callers must test the result
            // before reading it.
            data = null!;
            return false;
        }
        public Vector3 GetVectorPosition(FieldPositionData position) => CharacterGrid.CellPosition(position);
        public Vector3 GetWalkableCenter() => new(15, 0, 15);
        /// <summary>
        /// Subscribers are dropped, because the cells are filled before the grid is published and
        /// no later change is announced.
        /// </summary>
        public event Action OnInitField { add { } remove { } }
    }

    static void Build(bool openCanvas)
    {
        var grid = new GalleryGrid();
        var ground = new ProceduralModel("ground");
        // Indices 0 to 3 put boxes at 0, 10, 20 and 30, whose midpoint is the 15 in
        // GetWalkableCenter and the camera's x; change them together.
        for (int c = 0; c < 4; c++)
            for (int r = 0; r < 4; r++)
            {
                grid.WalkableFields[new FieldPositionData(c, r)] = 0;
                var green = (c + r) % 2 == 0 ? Color.FromHex("#9BE36D") : Color.FromHex("#8ED862");
                ground.Add(Primitive.Box(new Vector3(c * 10, -1, r * 10), new Vector3(10, 2, 10), green));
            }
        new GameObject("Ground").AddComponent<MeshRenderer>().model = ground;
        CharacterGrid.Current = grid;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50, -30, 0);
        RenderSettings.sun = sun;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40;
        cam.farClipPlane = 2000;
        camGo.transform.position = new Vector3(15, 40, -30);
        camGo.transform.LookAt(new Vector3(15, 2, 14));

        var parts = CharacterSceneBuilder.Build();
        parts.CreateFlow._mainCamera = cam;
        parts.RedrawFlow._mainCamera = cam;
        // Overrides the locks copied from the skin looks, for the creation palette only.
        foreach (var t in parts.CreatePanel.Palette._skinToggles) t._IsUnlocked = true;

        if (openCanvas)
        {
            parts.OpenButtons.SetActive(false);
            parts.CreatePanel.DrawPanelGroup.SetActive(true);
            return;
        }

        // A figure per skin, from one stored drawing.
        var figure = new List<List<Vector3>>
        {
            Circle(new Vector3(0, 0.75f, 0), 0.12f),
            new() { new(0, 0.63f, 0), new(0, 0.3f, 0) },
            new() { new(-0.2f, 0.5f, 0), new(0, 0.55f, 0), new(0.2f, 0.5f, 0) },
            new() { new(-0.15f, 0f, 0), new(0, 0.3f, 0), new(0.15f, 0f, 0) },
        };
        for (int i = 0; i < CharacterArt.Skins.Length; i++)
        {
            var h = parts.Creator.CreateNewHumanFromPositionData(figure, i);
            h.Id = 100 + i;
            parts.CreateFlow.SetPositionAtRandom(h);
        }
    }

    static List<Vector3> Circle(Vector3 centre, float radius)
    {
        var pts = new List<Vector3>();
        // Step 24 is a full turn, so the 25th point meets the first and closes the outline.
        for (int i = 0; i <= 24; i++)
        {
            float a = i / 24f * MathF.PI * 2f;
            pts.Add(centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0));
        }
        return pts;
    }
}
