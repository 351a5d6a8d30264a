using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Characters;

public enum SkinType
{
    Color = 0,
    Material = 1,
}

/// <summary>The skins strokes can wear (plain colours and textured materials) and the skin stored per character.</summary>
public class HumanSkin : Behaviour
{
    /// <summary>One skin: a plain colour, or a material shown in white light.</summary>
    [Serializable]
    public class HumanSkinData
    {
        public SkinType SkinType;
        public Color _Color = Color.white;
        public Material? _Material;

        public Color Color => _Color;
        public Material? Material => _Material;
    }

    public static HumanSkin? Singleton { get => SingletonSlot.Get<HumanSkin>(); set => SingletonSlot.Set(value); }

    public List<HumanSkinData> _humanSkinDatas = new();
    /// <summary>The plain material worn by colour skins.</summary>
    public Material? ColorTypetMaterial;

    public const string SKIN_KEY_PREFIX = "skin_";

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    public int Count => _humanSkinDatas.Count;

    public static void SetHumanSkinIndex(int charaId, int skinIndex) => Prefs.SetInt(SKIN_KEY_PREFIX + charaId, skinIndex);

    public static int GetHumanSkinIndex(int charaId) => Prefs.GetInt(SKIN_KEY_PREFIX + charaId, 0);

    /// <summary>The skin at the index, or null for an index outside the list.</summary>
    public HumanSkinData? GetData(int index) =>
        index >= 0 && index < _humanSkinDatas.Count ? _humanSkinDatas[index] : null;

    /// <summary>Dresses a stroke in the skin. An index outside the list (a list shortened since) leaves it as it is.</summary>
    public LineRenderer SetSkin(LineRenderer line, int index)
    {
        var data = GetData(index);
        if (data == null)
        {
            Log.Warning($"no skin {index}; stroke left as it is");
            return line;
        }
        return data.SkinType switch
        {
            SkinType.Material => SetMaterialSkin(line, data),
            SkinType.Color => SetColorSkin(line, data),
            _ => line,
        };
    }

    LineRenderer SetMaterialSkin(LineRenderer line, HumanSkinData data)
    {
        line.startColor = Color.white;
        line.endColor = Color.white;
        line.material = data._Material;
        return line;
    }

    LineRenderer SetColorSkin(LineRenderer line, HumanSkinData data)
    {
        line.startColor = data._Color;
        line.endColor = data._Color;
        line.material = ColorTypetMaterial;
        return line;
    }
}
