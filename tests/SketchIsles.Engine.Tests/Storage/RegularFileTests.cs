namespace SketchIsles.Engine.Tests.Storage;

public class RegularFileTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15_000)]
    [InlineData(70_000)]
    public void A_file_within_the_limit_is_read_whole_and_costs_about_its_own_size(int size)
    {
        using var dir = new TempDirectory();
        var path = dir.File("table.csv");
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
        int limit = 4 * 1024 * 1024;
        RegularFile.ReadAll(path, limit); // the first call's own set-up is not the read's

        long before = GC.GetAllocatedBytesForCurrentThread();
        var read = RegularFile.ReadAll(path, limit);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(bytes, read);
        // A start reads dozens of small tables with a limit of megabytes each: the limit must not be the cost.
        Assert.True(allocated < 2L * size + 64 * 1024, $"{allocated} bytes allocated to read {size}");
    }

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(5_000, 4_096, false)]
    public void One_byte_past_the_limit_is_too_large(int size, int limit, bool fits)
    {
        using var dir = new TempDirectory();
        var path = dir.File("f");
        File.WriteAllBytes(path, new byte[size]);
        if (fits) Assert.Equal(size, RegularFile.ReadAll(path, limit).Length);
        else Assert.Throws<RegularFile.TooLargeException>(() => RegularFile.ReadAll(path, limit));
    }

    [Fact]
    public void A_file_that_reports_no_length_is_still_read_to_its_end()
    {
        // /proc files say they are empty and hold text
        if (!File.Exists("/proc/self/status")) return;
        var text = System.Text.Encoding.ASCII.GetString(RegularFile.ReadAll("/proc/self/status", 1024 * 1024));
        Assert.Contains("VmRSS:", text);
    }
}
