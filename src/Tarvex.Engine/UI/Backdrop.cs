namespace Tarvex.Engine;

/// <summary>
/// The shade behind a modal card: it swallows presses as any panel does, and one that lands on it (outside the
/// card) raises <see cref="OnPress"/>, which a modal uses to close.
/// </summary>
public sealed class Backdrop : Component
{
    public GameEvent OnPress { get; } = new();

    internal void Press() => OnPress.Raise();
}
