namespace Tarvex.Engine;

public static class Alive
{
    /// <summary>The one "still exists" test: false for null and for destroyed objects.</summary>
    public static bool IsAlive(this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    /// <summary>False for null, for a destroyed component and for a component whose object was destroyed.</summary>
    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;

    public static bool IsAlive(this Transform? transform) => transform is not null && !transform.GameObject.IsDestroyed;
}
