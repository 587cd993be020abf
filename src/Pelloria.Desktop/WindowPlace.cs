namespace Pelloria.Desktop;

/// <summary>A window's place and size in the desktop's coordinates (SDL's points).</summary>
internal readonly record struct WindowPlace(int X, int Y, int Width, int Height)
{
    public long OverlapArea(WindowPlace other)
    {
        var w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        var h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? (long)w * h : 0;
    }

    /// <summary>
    /// Where the window opens: the remembered place, moved and shrunk into the usable area of the display
    /// that holds most of it; where it lies on no display (one unplugged since), the asked size no larger
    /// than the first display's usable area, centred on it. Never smaller than the window's minimum size.
    /// </summary>
    public static WindowPlace Fit(IReadOnlyList<WindowPlace> usableAreas, WindowPlace? remembered, int width, int height, int minimumWidth, int minimumHeight)
    {
        ArgumentNullException.ThrowIfNull(usableAreas);
        if (usableAreas.Count == 0)
        {
            return new WindowPlace(0, 0, width, height);
        }
        if (remembered is { Width: > 0, Height: > 0 } place)
        {
            var best = -1;
            long bestOverlap = 0;
            for (var i = 0; i < usableAreas.Count; i++)
            {
                var overlap = place.OverlapArea(usableAreas[i]);
                if (overlap > bestOverlap)
                {
                    (best, bestOverlap) = (i, overlap);
                }
            }
            if (best >= 0)
            {
                return Inside(usableAreas[best], place.X, place.Y, place.Width, place.Height, minimumWidth, minimumHeight);
            }
        }
        var first = usableAreas[0];
        var w = Math.Max(minimumWidth, Math.Min(width, first.Width));
        var h = Math.Max(minimumHeight, Math.Min(height, first.Height));
        return Inside(first, first.X + ((first.Width - w) / 2), first.Y + ((first.Height - h) / 2), w, h, minimumWidth, minimumHeight);
    }

    private static WindowPlace Inside(WindowPlace area, int x, int y, int width, int height, int minimumWidth, int minimumHeight)
    {
        var w = Math.Max(minimumWidth, Math.Min(width, area.Width));
        var h = Math.Max(minimumHeight, Math.Min(height, area.Height));
        // A display smaller than the window's minimum keeps the window's top-left corner, and so its title bar, on it.
        var nx = Math.Max(area.X, Math.Min(x, area.X + area.Width - w));
        var ny = Math.Max(area.Y, Math.Min(y, area.Y + area.Height - h));
        return new WindowPlace(nx, ny, w, h);
    }
}
