namespace HeavyYard.Desktop.Tests;

/// <summary>The frame-time percentiles the report gives: nearest rank, so one long frame in a hundred shows at the 99th.</summary>
public class FrameTimesTests
{
    [Theory]
    [InlineData(0.5, 16.0)]
    [InlineData(0.95, 16.0)]
    [InlineData(0.99, 16.0)]
    [InlineData(1.0, 80.0)]
    public void One_hitch_in_a_hundred_frames_shows_only_at_the_top(double share, double ms)
    {
        var t = new FrameTimes();
        for (int i = 0; i < 99; i++) t.Add(16.0);
        t.Add(80.0);
        Assert.Equal(ms, t.Percentile(share), 3);
    }

    [Fact]
    public void Two_hitches_in_a_hundred_reach_the_99th_and_a_full_store_keeps_its_first_frames()
    {
        var t = new FrameTimes(capacity: 100);
        for (int i = 0; i < 98; i++) t.Add(10.0);
        t.Add(50.0); t.Add(60.0);
        t.Add(500.0); // past the store
        Assert.Equal(100, t.Count);
        Assert.Equal(50.0, t.Percentile(0.99), 3);
        Assert.Equal(60.0, t.Percentile(1.0), 3);
        Assert.Equal(0.0, new FrameTimes().Percentile(0.5));
    }
}
