using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;

namespace Tarvex.System;

/// <summary>The player's progress: a typed front over the preferences, keyed by <see cref="SavestateType"/>.</summary>
public static class SavestateHolder
{
    private static readonly Dictionary<SavestateType, string> SavestateDictionary = new()
    {
        [SavestateType.Level] = "Progress_Level",
        [SavestateType.Gold] = "Resources_Gold",
        [SavestateType.Skin] = "Customize_Skin",
        [SavestateType.UnlockedSkins] = "Customize_UnlockedSkins",
    };

    private static Preferences Prefs => World.Current.Preferences;

    public static string KeyText(SavestateType key) => SavestateDictionary[key];

    public static bool HasKey(SavestateType key) => Prefs.HasKey(SavestateDictionary[key]);

    /// <summary>
    /// Writes each key's default where the key is missing; existing values stay when they are in range, and a
    /// value that play can never produce is reset to its default with a warning naming the key.
    /// </summary>
    public static void InitializeKeys()
    {
        using var batch = Prefs.BeginBatch();
        CheckKey(SavestateType.Level, 0);
        CheckKey(SavestateType.Gold, 0);
        CheckKey(SavestateType.Skin, 0);
        CheckKey(SavestateType.UnlockedSkins, 1);
        CheckRanges();
    }

    /// <summary>
    /// The preferences' check of a save file: every progress key that is there must be a whole number. A key kept as a
    /// float or a text means the file was not written by this game, so it counts as damaged rather than as no progress.
    /// </summary>
    public static string? FindMisplacedKey(Preferences prefs)
    {
        foreach (var text in SavestateDictionary.Values)
        {
            var kind = prefs.KindOf(text);
            if (kind is not (null or "int")) return $"'{text}' is kept as a {kind}, not a whole number";
        }
        return null;
    }

    private static void CheckRanges()
    {
        var skins = GameSettings.Instance.SkinCount;
        var unlocked = GetIntKey(SavestateType.UnlockedSkins);
        if (unlocked < 1 || unlocked > skins) ResetKey(SavestateType.UnlockedSkins, unlocked, 1, $"1 to {skins}");
        unlocked = GetIntKey(SavestateType.UnlockedSkins);
        var skin = GetIntKey(SavestateType.Skin);
        if (skin < 0 || skin >= unlocked) ResetKey(SavestateType.Skin, skin, 0, $"0 to {unlocked - 1} (the skins owned)");
        var level = GetIntKey(SavestateType.Level);
        if (level < 0) ResetKey(SavestateType.Level, level, 0, "0 or more");
        var gold = GetIntKey(SavestateType.Gold);
        if (gold < 0) ResetKey(SavestateType.Gold, gold, 0, "0 or more");
    }

    private static void ResetKey(SavestateType key, int value, int fallback, string range)
    {
        World.Current.Log.Warning($"Saved {KeyText(key)} = {value} is out of range ({range}); reset to {fallback}.");
        SetIntKey(key, fallback);
    }

    public static int GetIntKey(SavestateType key) => Prefs.GetInt(SavestateDictionary[key]);
    public static float GetFloatKey(SavestateType key) => Prefs.GetFloat(SavestateDictionary[key]);
    public static string GetStringKey(SavestateType key) => Prefs.GetString(SavestateDictionary[key]);

    public static void SetIntKey(SavestateType key, int value) => Prefs.SetInt(SavestateDictionary[key], value);
    public static void SetFloatKey(SavestateType key, float value) => Prefs.SetFloat(SavestateDictionary[key], value);
    public static void SetStringKey(SavestateType key, string value) => Prefs.SetString(SavestateDictionary[key], value);

    private static void CheckKey(SavestateType key, int defaultValue)
    {
        if (!HasKey(key)) SetIntKey(key, defaultValue);
    }

    private static void CheckKey(SavestateType key, float defaultValue)
    {
        if (!HasKey(key)) SetFloatKey(key, defaultValue);
    }

    private static void CheckKey(SavestateType key, string defaultValue)
    {
        if (!HasKey(key)) SetStringKey(key, defaultValue);
    }
}
