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
        if (f.Sounds == null)
        {
            Add(display, "sounds", "the cue table is missing");
        }
        else
        {
            CheckCues(f.Sounds, display);
        }
        if (f.TowerMove == null) Add(display, "towerMove", "the tower-move clip is missing");
        else CheckClip(f.TowerMove, display, "towerMove");
        if (f.MenuMusic == null) Add(display, "menuMusic", "the menu music clip is missing");
        else CheckClip(f.MenuMusic, display, "menuMusic");
        if (f.PlayMusic == null) Add(display, "playMusic", "the play music clip is missing");
        else CheckClip(f.PlayMusic, display, "playMusic");

        if (IsCanonical(display, "SoundSettings")) ThroughGame(display, () => world.Resources.Load<SoundTable>(SoundTable.ResourcePath), quietIfFaulted: HasErrors(display));
    }

    private void CheckCues(SoundFile[] sounds, string display)
    {
        for (var i = 0; i < sounds.Length; i++)
        {
            var field = $"sounds[{i}]";
            var entry = sounds[i];
            if (entry == null)
            {
                Add(display, field, "the entry is missing");
                continue;
            }
            if (!Enum.IsDefined(entry.Type)) Add(display, field + ".type", $"unknown cue {(int)entry.Type}");
            if (entry.Clips == null || entry.Clips.Length == 0)
            {
                Add(display, field + ".clips", $"the {entry.Type} cue has no clip");
                continue;
            }
            for (var c = 0; c < entry.Clips.Length; c++)
            {
                if (entry.Clips[c] == null) Add(display, $"{field}.clips[{c}]", "the clip is missing");
                else CheckClip(entry.Clips[c], display, $"{field}.clips[{c}]");
            }
        }
        // Every cue is played somewhere in the game, and a cue without an entry throws at the moment it is played.
        foreach (var type in Enum.GetValues<SoundType>())
        {
            if (!Array.Exists(sounds, s => s != null && s.Type == type)) Add(display, "sounds", $"no entry for the {type} cue, which the game plays");
        }
    }

    private void CheckClip(ClipFile clip, string display, string field)
    {
        if (!Finite(clip.Volume) || clip.Volume < 0) Add(display, field + ".volume", $"must be 0 or more, is {clip.Volume}");
        if (string.IsNullOrEmpty(clip.Clip))
        {
            Add(display, field + ".clip", "no sound file named");
            return;
        }
        var wav = world.Resources.Find(clip.Clip, ".wav");
        if (wav == null)
        {
            Add(display, field + ".clip", $"no sound file '{clip.Clip}.wav'");
            return;
        }
        var problem = WavFile.PlayProblem(wav);
        if (problem != null) Add(display, field + ".clip", $"'{clip.Clip}.wav' {problem}");
    }
}
