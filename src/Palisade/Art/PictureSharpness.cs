namespace Palisade.Art;

/// <summary>
/// How sharp a picture is: the mean squared difference of neighbouring pixels (right and below) in
/// grey, 0 to 255. A picture drawn at a size holds finer edges than a smaller one enlarged to it, so
/// the figure tells a picture drawn for the screen from an enlargement.
/// </summary>
public static class PictureSharpness
{
    /// <summary>The figure of RGBA rows, top to bottom (<paramref name="rgba"/> holds width x height pixels).</summary>
    public static double Of(ReadOnlySpan<byte> rgba, int width, int height) => OfGrey(Grey(rgba, width, height), width, height);

    /// <summary>The figure of grey pixels, row by row.</summary>
    public static double OfGrey(ReadOnlySpan<float> grey, int width, int height)
    {
        Check(grey.Length, width, height, 1);
        double sum = 0;
        long count = 0;
        for (int y = 0; y < height; y++)
        {
            var row = grey.Slice(y * width, width);
            for (int x = 0; x + 1 < width; x++)
            {
                float d = row[x + 1] - row[x];
                sum += d * d;
            }
            count += width - 1;
            if (y + 1 == height) continue;
            var below = grey.Slice((y + 1) * width, width);
            for (int x = 0; x < width; x++)
            {
                float d = below[x] - row[x];
                sum += d * d;
            }
            count += width;
        }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>Grey of each RGBA pixel (Rec. 601 weights), row by row.</summary>
    public static float[] Grey(ReadOnlySpan<byte> rgba, int width, int height)
    {
        Check(rgba.Length, width, height, 4);
        var grey = new float[width * height];
        for (int i = 0; i < grey.Length; i++)
            grey[i] = 0.299f * rgba[i * 4] + 0.587f * rgba[i * 4 + 1] + 0.114f * rgba[i * 4 + 2];
        return grey;
    }

    /// <summary>
    /// The grey picture enlarged to twice its width and height with a bilinear filter (pixel centres
    /// aligned, edges clamped), as a display's scaler or a stretched canvas enlarges it.
    /// </summary>
    public static float[] EnlargeTwice(ReadOnlySpan<float> grey, int width, int height)
    {
        Check(grey.Length, width, height, 1);
        int w2 = width * 2, h2 = height * 2;
        var big = new float[w2 * h2];
        for (int y = 0; y < h2; y++)
        {
            // The centre of big pixel y lies at (y + 0.5) / 2 - 0.5 in the small picture's pixels.
            float sy = (y + 0.5f) * 0.5f - 0.5f;
            int y0 = (int)MathF.Floor(sy);
            float fy = sy - y0;
            int ya = Math.Clamp(y0, 0, height - 1), yb = Math.Clamp(y0 + 1, 0, height - 1);
            for (int x = 0; x < w2; x++)
            {
                float sx = (x + 0.5f) * 0.5f - 0.5f;
                int x0 = (int)MathF.Floor(sx);
                float fx = sx - x0;
                int xa = Math.Clamp(x0, 0, width - 1), xb = Math.Clamp(x0 + 1, 0, width - 1);
                float top = grey[ya * width + xa] * (1 - fx) + grey[ya * width + xb] * fx;
                float bottom = grey[yb * width + xa] * (1 - fx) + grey[yb * width + xb] * fx;
                big[y * w2 + x] = top * (1 - fy) + bottom * fy;
            }
        }
        return big;
    }

    private static void Check(int length, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || length != (long)width * height * channels)
            throw new ArgumentException($"{width}x{height} pixels of {channels} channel(s) take {(long)width * height * channels} values, not {length}.");
    }
}
