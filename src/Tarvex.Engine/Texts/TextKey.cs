namespace Tarvex.Engine;

/// <summary>
/// Keeps a label saying the text of a key in the world's current language: it fills the label when set and
/// again whenever the language changes. A label that shows data of its own (a number, a power) has none.
/// </summary>
public sealed class TextKey : Component
{
    private TextArg[] args = [];
    private long? count;
    private bool listening;

    public string Key { get; private set; } = "";

    /// <summary>Keys the label's owner may also show on it, named so the content check can try each in the label's box.</summary>
    public IReadOnlyList<string> Alternatives { get; private set; } = [];

    /// <summary>Every key this label may say.</summary>
    public IEnumerable<string> Keys => Key.Length == 0 ? Alternatives : Alternatives.Prepend(Key);

    internal void Allow(string[] keys) => Alternatives = [.. Alternatives, .. keys];

    /// <summary>Shows <paramref name="key"/> with <paramref name="values"/> on the label now and after every change of language.</summary>
    public void Set(string key, long? pluralCount, ReadOnlySpan<TextArg> values)
    {
        Key = key;
        count = pluralCount;
        args = values.IsEmpty ? [] : values.ToArray();
        Listen();
        Apply();
    }

    protected internal override void OnCreated() => Listen();

    protected internal override void OnActivated() => Apply();

    private void Listen()
    {
        if (listening || World == null) return;
        listening = true;
        Texts.For(World).Changed.Add(Apply, this);
    }

    private void Apply()
    {
        if (Key.Length == 0) return;
        var text = GameObject.GetComponent<Text>();
        if (text == null) return;
        var texts = Texts.For(World);
        text.Value = count is long n ? texts.Count(Key, n, args) : texts.Get(Key, args);
    }
}

public static class TextKeyExtensions
{
    /// <summary>The label says <paramref name="key"/> in the current language, with its placeholders filled, from now on.</summary>
    public static Text Say(this Text text, string key, params ReadOnlySpan<TextArg> args)
    {
        Keyed(text).Set(key, null, args);
        return text;
    }

    /// <summary>The label says the form of <paramref name="key"/> that <paramref name="count"/> takes, with <c>{count}</c> filled.</summary>
    public static Text SayCount(this Text text, string key, long count, params ReadOnlySpan<TextArg> args)
    {
        Keyed(text).Set(key, count, args);
        return text;
    }

    /// <summary>
    /// Names the keys a label's owner fills it with from code, so the content check tries each of them in the
    /// label's box; what the label shows is not changed.
    /// </summary>
    public static Text MayShow(this Text text, params string[] keys)
    {
        Keyed(text).Allow(keys);
        return text;
    }

    /// <summary>The label shows <paramref name="value"/> as it is, and no longer follows a key.</summary>
    public static Text SayRaw(this Text text, string value)
    {
        var key = text.GameObject.GetComponent<TextKey>();
        if (key != null) key.Set("", null, []);
        text.Value = value;
        return text;
    }

    private static TextKey Keyed(Text text) => text.GameObject.GetComponent<TextKey>() ?? text.GameObject.AddComponent<TextKey>();
}
