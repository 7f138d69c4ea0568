using System.Numerics;

namespace Tarvex.Engine;

/// <summary>A rectangle in pixels or canvas units, origin at the bottom-left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>The output surface: its size in pixels and its safe area.</summary>
public sealed class Screen
{
    /// <summary>The smallest screen every interface layout is made to fit; the window is never let smaller.</summary>
    public const int MinimumWidth = 480;

    public const int MinimumHeight = 480;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>Pixels per logical point of the monitor, as the window library reports it (1 where it reports nothing).</summary>
    public float PixelDensity { get; set; } = 1f;

    /// <summary>Where interface may sit; the whole screen unless a backend says otherwise.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 540, 960);

    public void Resize(int width, int height)
    {
        var full = SafeArea == new Rect(0, 0, Width, Height);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (full) SafeArea = new Rect(0, 0, Width, Height);
    }
}
