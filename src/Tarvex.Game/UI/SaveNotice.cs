using System.Globalization;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>
/// Tells the player, once each and in words, that the save was found damaged (and what was restored) and that
/// progress cannot be saved right now. Lives for the whole run on its own canvas above the game.
/// </summary>
public sealed class SaveNotice : Component
{
    private static readonly WorldLocal<SaveNotice> Slot = new();

    /// <summary>The run's notice, once the start scene has built it.</summary>
    public static SaveNotice? Current => Slot.Value is { } notice && notice.IsAlive() ? notice : null;

    /// <summary>How long a notice stays up.</summary>
    public const float ShowSeconds = 6f;

    /// <summary>The text said while progress cannot be saved.</summary>
    public const string CannotSaveKey = "save.cannot_save";

    internal GameObject panel = null!;
    internal Text text = null!;

    private readonly Queue<string> waiting = new();
    private readonly List<string> told = new();
    private bool damageTold;
    private bool writeFailureTold;
    private bool notSavingTold;
    private bool salvageTold;
    private float shownFor;

    /// <summary>Every notice shown in this run, in order (a handful at most: each kind is told once).</summary>
    public IReadOnlyList<string> Told => told;

    /// <summary>The notice on screen now, or null.</summary>
    public string? Showing => panel.ActiveSelf ? text.Value : null;

    protected override void OnCreated()
    {
        if (Slot.Get(World).IsAlive())
        {
            // The start scene loaded again: the first notice, and what it has told, stays.
            World.DestroyImmediate(GameObject);
            return;
        }
        Slot.Set(World, this);
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnActivated()
    {
        panel.SetActive(false);
        Check();
    }

    protected override void Tick()
    {
        Check();
        if (!panel.ActiveSelf) return;
        // Unscaled: a notice must not stay up for ever behind a paused game.
        shownFor += World.Clock.UnscaledDeltaTime;
        if (shownFor < ShowSeconds) return;
        panel.SetActive(false);
        ShowNext();
    }

    private void Check()
    {
        var prefs = World.Preferences;
        if (!damageTold && prefs.DamageReason != null)
        {
            damageTold = true;
            Tell(DamageText(Texts.For(World), prefs));
        }
        if (!writeFailureTold && prefs.WriteFailing)
        {
            writeFailureTold = true;
            Tell(Texts.For(World).Get(CannotSaveKey));
        }
        if (!notSavingTold && prefs.NotSavingReason != null)
        {
            notSavingTold = true;
            Tell(NotSavingText(Texts.For(World), prefs.NotSavingReason));
        }
        // Only values play would miss are the player's business; a repeated key or a bad version mark is the log's.
        if (!salvageTold && prefs.ResetKeys.Count > 0)
        {
            salvageTold = true;
            Tell(SalvageText(Texts.For(World), string.Join(", ", prefs.ResetKeys)));
        }
    }

    /// <summary>What the player reads when this run saves nothing: why, and that the save on disk is safe.</summary>
    public static string NotSavingText(Texts texts, string reason) => texts.Get("save.not_saving", ("reason", reason));

    /// <summary>What the player reads when part of the save could not be used: the rest is kept.</summary>
    public static string SalvageText(Texts texts, string report) => texts.Get("save.salvaged", ("report", report));

    /// <summary>What the player reads about a damaged save: that it was, and what the game goes on from.</summary>
    public static string DamageText(Texts texts, Preferences prefs)
    {
        if (!prefs.RestoredFromBackup) return texts.Get("save.damaged_new_game");
        var level = SavestateHolder.GetIntKey(SavestateType.Level);
        var gold = SavestateHolder.GetIntKey(SavestateType.Gold);
        return texts.Get("save.damaged_restored", ("level", Saturating.Add(level, 1)), ("gold", gold));
    }

    private void Tell(string message)
    {
        waiting.Enqueue(message);
        if (!panel.ActiveSelf) ShowNext();
    }

    private void ShowNext()
    {
        if (!waiting.TryDequeue(out var message)) return;
        text.Value = message;
        told.Add(message);
        shownFor = 0f;
        panel.SetActive(true);
    }
}
