/*
 * Keeps the current size and raises Resized only on a real change; the constructor goes through
 * the same check as later calls.
 */
namespace Jellmire.Engine.Core;

/// <summary>The screen (window) size in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    public event Action? Resized;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Screen size must be positive.");
        if (width == Width && height == Height) return;
        // Both values are stored before the event, so handlers read the new pair.
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
