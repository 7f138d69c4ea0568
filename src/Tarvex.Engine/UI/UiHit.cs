namespace Tarvex.Engine;

/// <summary>An interface element under the pointer.</summary>
public readonly record struct UiHit(GameObject GameObject, RectTransform RectTransform, Canvas Canvas);
