namespace Tarvex.Engine;

/// <summary>A loaded sound: its name, its length in seconds and whatever the audio device keeps for it.</summary>
public sealed class AudioClip(string name, float length, object? handle = null)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    /// <summary>The device's own data for the clip; opaque to everyone else.</summary>
    public object? Handle { get; } = handle;

    public override string ToString() => Name;
}
