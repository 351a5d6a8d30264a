using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Tests.Model;

/// <summary>The one-instance base shares the run's slots with the Singleton accessors.</summary>
public sealed class SingletonComponentTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    sealed class Solo : SingletonComponent<Solo>;

    [Fact]
    public void The_first_one_claims_the_slot_a_second_removes_itself_and_a_destroyed_one_frees_it()
    {
        // one that never woke up (an inactive object) is not looked for across the scene
        var sleeping = new GameObject("sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<Solo>();
        Assert.Null(Solo.Instance);
        Assert.Contains(_log.Lines, l => l.Contains("Solois nothing"));

        var first = new GameObject("first").AddComponent<Solo>();
        var second = new GameObject("second").AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);
        _host.RunFrames(1);
        Assert.False(Object.IsAlive(second));
        Assert.Contains(_log.Lines, l => l.Contains("アタッチされているGameObjectは first です。"));

        Object.DestroyImmediate(first.gameObject);
        var third = new GameObject("third").AddComponent<Solo>();
        Assert.Same(third, Solo.Instance);
    }
}
