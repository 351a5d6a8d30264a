/*
 * Checks that the static Prefs calls go to whichever store was assigned, that a null store is
 * refused, and that a key read as another kind gives zero.
 */
namespace SketchIsles.Engine.Tests.Storage;

public sealed class PrefsFacadeTests : IDisposable
{
    private readonly IPrefs _previous = Prefs.Store;

    /// <summary>
    /// Prefs.Store is static, so the earlier store is put back for later tests.
    /// </summary>
    public void Dispose() => Prefs.Store = _previous;

    [Fact]
    public void FacadeReadsAndWritesTheStoreTheHostSet()
    {
        var store = new MemoryPrefs();
        Prefs.Store = store;

        Prefs.SetInt("i", 3);
        Prefs.SetFloat("f", 1.5f);
        Prefs.SetString("s", "x");
        Assert.Equal(3, store.GetInt("i"));
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        Assert.Equal("x", Prefs.GetString("s"));
        Assert.Equal(0, Prefs.GetInt("s"));

        Prefs.DeleteKey("i");
        Assert.False(Prefs.HasKey("i"));
        Prefs.DeleteAll();
        Assert.False(store.HasKey("s"));
        Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
    }
}
