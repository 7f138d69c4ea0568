using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// The line that shows the keys (or the pad's buttons, when the pad spoke last) in the first level played with
/// them: it appears with the first key or pad button and stays for that level; later levels go without.
/// </summary>
public sealed class KeyHint : Component
{
    /// <summary>Kept with the progress: a new save shows the keys again.</summary>
    public const string SeenKey = "keyHintsSeen";

    /// <summary>The texts' keys: the keys' line, the pad's line, and the pause card's note on an unplugged pad.</summary>
    public const string KeysKey = "input.hint_keys";

    public const string PadKey = "input.hint_pad";
    public const string PadUnpluggedKey = "pause.pad_unplugged";

    internal GameObject holder = null!;
    internal Text text = null!;
    private bool seenBefore;

    protected override void OnActivated()
    {
        seenBefore = World.Preferences.GetInt(SeenKey) != 0;
        holder.SetActive(false);
    }

    protected override void Tick()
    {
        if (seenBefore) return;
        var controls = Controls.For(World);
        var show = controls.UsingButtons;
        if (show)
        {
            var key = controls.LastDevice == InputDevice.Gamepad ? PadKey : KeysKey;
            if (text.GameObject.GetComponent<TextKey>()?.Key != key) text.Say(key);
            if (World.Preferences.GetInt(SeenKey) == 0) World.Preferences.SetInt(SeenKey, 1);
        }
        if (holder.ActiveSelf != show) holder.SetActive(show);
    }
}
