using Broadside.Desktop.Rendering;
using Xunit;

namespace Broadside.Tests.Desktop;

/// <summary>The 1920 x 1080 canvas in a window of any shape, and a pointer in the window found on the canvas.</summary>
public class LetterboxTests
{
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    // Wider than 16:9: bars left and right.
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    [InlineData(1001, 450, 100, 0, 800, 450)]
    // Taller: bars above and below.
    [InlineData(1280, 1024, 0, 152, 1280, 720)]
    [InlineData(801, 601, 0, 75, 801, 451)]
    [InlineData(333, 999, 0, 406, 333, 187)]
    // 1366 x 768 is a hair wider than 16:9: the canvas is 1365 wide and the last column is bar.
    [InlineData(1366, 768, 0, 0, 1365, 768)]
    // Tiny and empty windows still give a canvas of at least a pixel.
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, -960, -540, 1920, 1080)]
    public void The_canvas_keeps_its_shape_centred_in_the_window(int w, int h, int x, int y, int dw, int dh)
    {
        var box = new Letterbox(w, h);
        var d = box.Destination;
        Assert.Equal((x, y, dw, dh), (d.X, d.Y, d.Width, d.Height));
    }

    [Theory]
    // A 1280 x 720 window: two window pixels are three canvas pixels.
    [InlineData(1280, 720, 1280, 720, 0f, 0f, 0f, 0f)]
    [InlineData(1280, 720, 1280, 720, 640f, 360f, 960f, 540f)]
    [InlineData(1280, 720, 1280, 720, 1280f, 720f, 1920f, 1080f)]
    // 1280 x 1024: 152 rows of bar above; the canvas starts below them.
    [InlineData(1280, 1024, 1280, 1024, 640f, 152f, 960f, 0f)]
    [InlineData(1280, 1024, 1280, 1024, 640f, 872f, 960f, 1080f)]
    // On the bar above the canvas: above its top edge.
    [InlineData(1280, 1024, 1280, 1024, 0f, 10f, 0f, -213f)]
    // 2560 x 1080: 320 columns of bar on the left.
    [InlineData(2560, 1080, 2560, 1080, 320f, 0f, 0f, 0f)]
    [InlineData(2560, 1080, 2560, 1080, 100f, 540f, -220f, 540f)]
    [InlineData(2560, 1080, 2560, 1080, 2240f, 1080f, 1920f, 1080f)]
    // A scaled desktop: the back buffer has twice the window's pixels; the mouse speaks in window pixels.
    [InlineData(2560, 1440, 1280, 720, 640f, 360f, 960f, 540f)]
    [InlineData(2560, 1440, 1280, 720, 320f, 180f, 480f, 270f)]
    // An odd window, 1001 x 450 (bars of 100 left and 101 right).
    [InlineData(1001, 450, 1001, 450, 100f, 0f, 0f, 0f)]
    [InlineData(1001, 450, 1001, 450, 500f, 225f, 960f, 540f)]
    [InlineData(1001, 450, 1001, 450, 900f, 450f, 1920f, 1080f)]
    [InlineData(1366, 768, 1366, 768, 1365f, 768f, 1920f, 1080f)]
    public void A_window_pointer_lands_on_the_canvas_point_under_it(int backW, int backH, int clientW, int clientH,
        float mx, float my, float cx, float cy)
    {
        var box = new Letterbox(backW, backH);
        var (sx, sy) = Letterbox.PixelScale(backW, backH, clientW, clientH);
        var p = box.ToCanvas(mx * sx, my * sy);
        Assert.Equal(cx, p.X, 2);
        Assert.Equal(cy, p.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720, 1f, 1f)]
    [InlineData(2560, 1440, 1280, 720, 2f, 2f)]
    [InlineData(1500, 1000, 1000, 800, 1.5f, 1.25f)]
    [InlineData(1280, 720, 0, 0, 1f, 1f)]
    public void Pixel_scale_is_back_buffer_over_window_on_each_axis(int backW, int backH, int clientW, int clientH, float sx, float sy)
        => Assert.Equal((sx, sy), Letterbox.PixelScale(backW, backH, clientW, clientH));
}
