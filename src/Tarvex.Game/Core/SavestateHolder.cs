using Tarvex.Engine;
using Tarvex.Enums;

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

    /// <summary>Writes each key's default where the key is missing; existing values stay.</summary>
    public static void InitializeKeys()
    {
        CheckKey(SavestateType.Level, 0);
        CheckKey(SavestateType.Gold, 0);
        CheckKey(SavestateType.Skin, 0);
        CheckKey(SavestateType.UnlockedSkins, 1);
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
