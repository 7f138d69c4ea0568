/*
 * Checks the sound settings: the table's rules first, then each clip the file names, from the
 * sound list, the fixed tower and music slots and the themes. CheckClipFile looks a clip up
 * through the game's own search and asks AudioFile whether it plays. The canonical file is loaded
 * last, once the earlier faults are known.
 */
using Tarvex.Content.Settings;
using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    private void CheckSoundSettings(string full, string display)
    {
        var f = Bind(full, display, SettingsJsonContext.Default.SoundSettingsFile);
        if (f == null) return;
        SettingsRules.CheckSounds(f, new Collector(this, display));
        if (f.Sounds != null)
        {
            for (var i = 0; i < f.Sounds.Length; i++)
            {
                // A null entry or one without clips is passed over here, and the index in the
                // fault path stays that of the file.
                var clips = f.Sounds[i]?.Clips;
                if (clips == null) continue;
                for (var c = 0; c < clips.Length; c++) CheckClipFile(clips[c], display, $"sounds[{i}].clips[{c}]");
            }
        }
        CheckClipFile(f.TowerMove, display, "towerMove");
        CheckClipFile(f.MenuMusic, display, "menuMusic");
        CheckClipFile(f.BossMusic, display, "bossMusic");
        if (f.Themes != null)
        {
            for (var i = 0; i < f.Themes.Length; i++)
            {
                CheckClipFile(f.Themes[i]?.Music, display, $"themes[{i}].music");
                CheckClipFile(f.Themes[i]?.Ambience, display, $"themes[{i}].ambience");
            }
        }

        // The name is written out because the loaded type is SoundTable, so nameof would not give
        // the settings file's name.
        if (IsCanonical(display, "SoundSettings")) ThroughGame(display, () => world.Resources.Load<SoundTable>(SoundTable.ResourcePath), quietIfFaulted: HasErrors(display));
    }

    /// <summary>The named file is there and plays; the name itself is checked with the table's rules.</summary>
    private void CheckClipFile(ClipFile? clip, string display, string field)
    {
        // An absent clip or empty name leaves no file to look for, so optional slots can be passed
        // in unchecked.
        if (clip == null || string.IsNullOrEmpty(clip.Clip)) return;
        var path = SoundTable.FindClip(world.Resources, clip.Clip);
        if (path == null)
        {
            Add(display, field + ".clip", $"no sound file '{clip.Clip}.wav' or '{clip.Clip}.qoa'");
            return;
        }
        // PlayProblem gives null for a clip that plays; otherwise its text completes the sentence
        // begun by the file's path.
        var problem = AudioFile.PlayProblem(path);
        if (problem != null) Add(display, field + ".clip", $"'{world.Resources.Relative(path)}' {problem}");
    }
}
