using Tarvex.Content.Settings;
using Tarvex.Engine;
using Tarvex.Settings;

namespace Tarvex.Game.Tests.Validation;

/// <summary>A settings file of the content folder and the game's own loader for it.</summary>
public sealed record SettingsFile(string Name, Func<World, object?> Load)
{
    public static readonly SettingsFile Game = new("GameSettings", w => w.Resources.Load<GameSettings>(GameSettings.ResourcePath));
    public static readonly SettingsFile General = new("GeneralSettings", w => w.Resources.Load<GeneralSettings>(GeneralSettings.ResourcePath));
    public static readonly SettingsFile Levels = new("LevelsSettings", w => w.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath));
    public static readonly SettingsFile Sound = new("SoundSettings", w => w.Resources.Load<SoundTable>(SoundTable.ResourcePath));
    public static readonly SettingsFile Ads = new("AdsSettings", w => w.Resources.Load<AdsSettings>(AdsSettings.ResourcePath));

    public static readonly SettingsFile[] All = [Game, General, Levels, Sound, Ads];

    /// <summary>Where it lies under the content root, as errors name it.</summary>
    public string File => $"Settings/{Name}.json";

    public override string ToString() => Name;
}
