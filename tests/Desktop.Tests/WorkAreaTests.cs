using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

public class WorkAreaTests
{
    [Theory]
    // asked, monitor, opened
    [InlineData(540, 960, 1920, 1200, 540, 960)]     // fits: as asked
    [InlineData(540, 960, 1280, 1024, 489, 870)]     // the default on a 1024-high screen
    [InlineData(1080, 1920, 1280, 1024, 489, 870)]   // a tall request keeps its 9:16 shape
    [InlineData(1080, 1920, 1920, 1080, 516, 918)]
    [InlineData(1920, 1080, 1920, 1080, 1632, 918)]  // a wide one too
    [InlineData(3000, 500, 1920, 1080, 1824, 304)]   // too wide for the monitor: fitted by the width (the minimum is the window system's to keep)
    [InlineData(720, 1280, 0, 0, 720, 1280)]         // no monitor known: as asked
    public void A_window_larger_than_the_work_area_is_fitted_to_it_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WorkArea.Fit(w, h, mw, mh, 0, 0));
    }

    [Fact]
    public void Never_below_the_smallest_window()
    {
        var (w, h) = WorkArea.Fit(480, 640, 300, 300, CommandLine.MinWindowWidth, CommandLine.MinWindowHeight);
        Assert.Equal((240, 320), (w, h));
    }
}
