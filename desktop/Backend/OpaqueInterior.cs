namespace Quillstorm.Desktop.Backend;

/// <summary>Where a picture is wholly opaque: the largest rectangle found round its middle whose every pixel has full alpha.</summary>
internal static class OpaqueInterior
{
    /// <summary>In pixels, top row first, right and bottom exclusive; empty when the middle pixel itself lets anything through.</summary>
    public static (int X0, int Y0, int X1, int Y1) Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return default;
        // Rows are taken in pairs, out from the middle (one row, or the two either side of it), each narrowing the run of
        // opaque columns all rows so far share: every rectangle met is opaque throughout, and the largest is kept.
        int cx = width / 2, left = 0, right = width, best = 0;
        (int, int, int, int) found = default;
        for (int top = (height - 1) / 2, bottom = height / 2; top >= 0 && bottom < height; top--, bottom++)
        {
            if (!Narrow(rgba, width, top, cx, ref left, ref right) || !Narrow(rgba, width, bottom, cx, ref left, ref right)) break;
            int area = (right - left) * (bottom - top + 1);
            if (area > best)
            {
                best = area;
                found = (left, top, right, bottom + 1);
            }
        }
        return found;
    }

    // Narrows [left, right) to the opaque run through cx on row y; false when cx itself is not opaque there.
    private static bool Narrow(ReadOnlySpan<byte> rgba, int width, int y, int cx, ref int left, ref int right)
    {
        if (!Solid(rgba, width, cx, y)) return false;
        int l = cx, r = cx + 1;
        while (l > left && Solid(rgba, width, l - 1, y)) l--;
        while (r < right && Solid(rgba, width, r, y)) r++;
        left = l;
        right = r;
        return true;
    }

    private static bool Solid(ReadOnlySpan<byte> rgba, int width, int x, int y) => rgba[(y * width + x) * 4 + 3] == 255;
}
