using System.Diagnostics;
using System.Globalization;
using Pelloria.Engine.Diagnostics;

namespace Pelloria.Desktop.Rendering;

/// <summary>
/// Logs each frame whose work (events and the game's frame, drawing, presenting) held the main thread
/// longer than a child notices, with where the time went, so a stall seen on a family's computer can be
/// found in its log. The program's first frames (compiling, first textures) are left out. Quiet frames
/// cost a subtraction; only a long one formats a line. PELLORIA_LONG_FRAME_MS sets another threshold, for
/// measuring.
/// </summary>
internal sealed class LongFrameLog
{
    /// <summary>A frame longer than this is a visible hitch: three frames at 60 a second.</summary>
    public const double DefaultLongFrameMs = 50;

    public const string ThresholdVariable = "PELLORIA_LONG_FRAME_MS";

    private const int FramesLeftOut = 3;

    private readonly long _longTicks;
    private int _frames;

    public LongFrameLog()
    {
        var text = Environment.GetEnvironmentVariable(ThresholdVariable);
        var ms = DefaultLongFrameMs;
        if (!string.IsNullOrEmpty(text) && !(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out ms) && ms > 0))
        {
            Log.Warning("{0} must be a number of milliseconds above 0, but was '{1}'; frames over {2} ms are logged.", ThresholdVariable, text, DefaultLongFrameMs);
            ms = DefaultLongFrameMs;
        }
        _longTicks = (long)(ms * Stopwatch.Frequency / 1000);
    }

    /// <summary>One frame's times: started, its drawing started, drawn, presented (or not).</summary>
    public void Check(long started, long drawStart, long drawn, long presented)
    {
        if (_frames < FramesLeftOut)
        {
            _frames++;
            return;
        }
        if (presented - started > _longTicks)
        {
            Log.Info("A frame held the window {0:0} ms: the game {1:0} ms, drawing {2:0} ms, presenting {3:0} ms.",
                Ms(presented - started), Ms(drawStart - started), Ms(drawn - drawStart), Ms(presented - drawn));
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
