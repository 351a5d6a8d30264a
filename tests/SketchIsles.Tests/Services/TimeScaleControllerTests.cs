using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services;

public sealed class TimeScaleControllerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_scale_follows_what_is_active_never_a_saved_value()
    {
        TimeScaleController.SpeedBoostActive = true;
        Assert.Equal(2f, Time.timeScale);
        TimeScaleController.Covered = true;
        Assert.Equal(0f, Time.timeScale);
        // The boost runs out under the cover: uncovering gives normal speed, and a new boost doubles once.
        TimeScaleController.SpeedBoostActive = false;
        Assert.Equal(0f, Time.timeScale);
        TimeScaleController.Covered = false;
        Assert.Equal(1f, Time.timeScale);
        TimeScaleController.SpeedBoostActive = true;
        Assert.Equal(2f, Time.timeScale);
    }
}
