using Chocolatera.Desktop.Startup;
using Chocolatera.Desktop.Window;
namespace Chocolatera.Desktop.Tests;

/// <summary>A window asked for larger than the screen opens as the largest that fits, of the shape of its own layout's canvas.</summary>
public class WindowFitTests
{
    [Theory]
    [InlineData(2000, 3000, 1280, 1024, 540, 960)] // tall: the portrait canvas, 960 high under the room for the bars
    [InlineData(3840, 2160, 1920, 1080, 1806, 1016)] // wide: the landscape canvas, and so the landscape layout
    [InlineData(5000, 1000, 1280, 1024, 1280, 720)]
    public void A_window_too_large_keeps_the_shape_of_its_layout(int w, int h, int screenW, int screenH, int fittedW, int fittedH)
    {
        Assert.Equal(new WindowSize(fittedW, fittedH), GameWindow.FitToScreen(new WindowSize(w, h), screenW, screenH));
    }

    [Fact]
    public void A_window_that_fits_is_left_as_asked() => Assert.Null(GameWindow.FitToScreen(new WindowSize(1280, 720), 1920, 1080));
}
