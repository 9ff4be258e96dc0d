using RL = Raylib_cs.Raylib;

namespace Wobbleton.Engine.Platform;

/// <summary>A small readout at the bottom centre of the window: frames per second and milliseconds per frame,
/// averaged over the last half second so the figures can be read.</summary>
sealed class FrameRateReadout
{
    const double Window = 0.5;
    double seconds;
    int frames;
    string text = "";

    public bool Shown { get; set; }

    public void Draw(int width, int height, float frameSeconds)
    {
        seconds += frameSeconds;
        frames++;
        if (seconds >= Window)
        {
            double fps = frames / seconds;
            text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{fps:0} fps  {1000.0 / Math.Max(fps, 1e-3):0.0} ms");
            seconds = 0;
            frames = 0;
        }
        if (!Shown || text.Length == 0) return;
        int size = Math.Max(14, height / 40);
        int textWidth = RL.MeasureText(text, size);
        int x = (width - textWidth) / 2, y = height - size - 12;
        RL.DrawRectangleRounded(new Raylib_cs.Rectangle(x - 10, y - 5, textWidth + 20, size + 10), 0.5f, 6, new Raylib_cs.Color(0, 0, 0, 150));
        RL.DrawText(text, x, y, size, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
