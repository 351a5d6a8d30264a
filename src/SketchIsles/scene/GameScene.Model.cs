using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    static WorldContent? _content;
    static string? _contentFrom;

    /// <summary>
    /// The wallet first (everything else reads coins), then the model container with one progress store per
    /// variant; the chosen store loads at the container's first frame.
    /// </summary>
    static partial void BuildModel(SceneContext ctx)
    {
        var model = new GameObject("Model");
        new GameObject("TotalCoinObserver", typeof(TotalCoinObserver)).transform.SetParent(model.transform);

        var content = Content();
        ctx.Set("content", content);
        var container = StagesDataModelContainer.Create(content, model.transform);
        ctx.Set("model", container);
    }

    /// <summary>The authored world, read once per run and content folder (a broken table stops the start here).</summary>
    public static WorldContent Content()
    {
        if (_content == null || _contentFrom != ContentDirectory)
        {
            _content = WorldContent.Load(ContentDirectory);
            _contentFrom = ContentDirectory;
        }
        return _content;
    }
}
