using SketchIsles.Characters;
using SketchIsles.Engine;

namespace SketchIsles.Tests.Characters;

/// <summary>
/// A bare headless run for characters on their own: the test grid is the characters' grid and wandering draws from a
/// fixed seed (it waits 1 to 5 s before moving, so tests that hand out tasks do so before that).
/// </summary>
public sealed class GridRun : IDisposable
{
    public readonly HeadlessHost Host;

    public GridRun(TestGrid grid)
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost();
        CharacterGrid.Current = grid;
        Human.RandomSource = () => new Random(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.ConsoleEnabled = true;
    }
}
