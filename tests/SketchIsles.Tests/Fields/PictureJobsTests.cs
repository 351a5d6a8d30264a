/*
 * Checks the job store that paints pictures ahead on other threads or on demand. Start queues a
 * painter under a key, and Get returns that key's picture, waiting for it or painting it on the
 * spot. The last test compares real icons made both ways.
 */
using SketchIsles.Art;
using SketchIsles.Engine;

namespace SketchIsles.Tests.Fields;

public sealed class PictureJobsTests
{
    static Sprite Picture(string name) => Sprite.Create(new Texture2D(2, 2) { name = name });

    [Fact]
    public void A_picture_is_painted_once_however_many_ask_and_whether_or_not_it_was_started_ahead()
    {
        var jobs = new PictureJobs<int>();
        int painted = 0;
        Sprite Paint()
        {
            // Counted atomically, since painters wrongly run twice could overlap. The pause keeps
            // the job unfinished long enough for several readers to meet it.
            Interlocked.Increment(ref painted);
            Thread.Sleep(20);
            return Picture("slow");
        }
        jobs.Start(1, Paint);
        jobs.Start(1, Paint);
        var read = Enumerable.Range(0, 8).AsParallel().Select(_ => jobs.Get(1, Paint)).ToList();
        Assert.Equal(1, painted);
        Assert.All(read, s => Assert.Same(read[0], s));

        // never started: the reader paints it itself
        int thread = -1;
        var here = jobs.Get(2, () => { thread = Environment.CurrentManagedThreadId; return Picture("here"); });
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // This painter throws if run, so a second reading has to come from the stored picture.
        Assert.Same(here, jobs.Get(2, () => throw new InvalidOperationException("painted twice")));
    }

    [Fact]
    public void A_painter_that_fails_hands_its_error_to_the_reader()
    {
        var jobs = new PictureJobs<string>();
        jobs.Start("broken", () => throw new ArgumentOutOfRangeException("kind"));
        // The error surfaces at Get, not at Start, and the second painter is no fallback. Throws
        // wants the exact type, so an AggregateException around it would fail.
        Assert.Throws<ArgumentOutOfRangeException>(() => jobs.Get("broken", () => Picture("other")));
    }

    /// <summary>Painted on background threads or on the spot, in another run: the same pixels.</summary>
    [Fact]
    public void Pictures_painted_ahead_match_pictures_painted_on_the_spot()
    {
        byte[] Pixels(Sprite s) => ((Texture2D)s.texture).RawPixels!;
        List<byte[]> Paint(bool ahead)
        {
            // Each run has its own host, disposed on return, so ToList must read the pixels before
            // then.
            using var host = new HeadlessHost();
            if (ahead)
            {
                FieldIcons.PaintAhead();
                AnimalIcons.PaintAhead(AnimalModels.Known);
            }
            return Enum.GetValues<SketchIsles.Model.FieldType>().Select(t => Pixels(FieldIcons.ForKind(t)))
                .Append(Pixels(FieldIcons.Character)).Append(Pixels(FieldIcons.Fishing))
                .Concat(AnimalModels.Known.Select(k => Pixels(AnimalIcons.For(k)))).ToList();
        }
        var onTheSpot = Paint(ahead: false);
        var ahead = Paint(ahead: true);
        Assert.Equal(onTheSpot.Count, ahead.Count);
        for (int i = 0; i < ahead.Count; i++) Assert.True(onTheSpot[i].AsSpan().SequenceEqual(ahead[i]), $"picture {i} differs");
    }
}
