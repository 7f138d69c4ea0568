namespace Tarvex.UI;

/// <summary>How much the screen may move: everything, a calm third of it, or nothing that shakes or flashes.</summary>
public enum MotionLevel
{
    Full,
    Calm,
    Off,
}
