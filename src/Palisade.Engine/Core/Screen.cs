/*
 * Holds a pixel size whose width and height are raised to at least 1: Resize(0, -5) gives 1 by 1.
 */
namespace Palisade.Engine;

/// <summary>Size of the screen in pixels.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
