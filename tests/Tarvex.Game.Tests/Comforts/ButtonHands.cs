using System.Numerics;
using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Settings;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>
/// A player with no pointer: only keys (Tab, arrows, Enter) or only a pad (D-pad, A). It decides what it wants as
/// the scripted player does, then moves the focus there and presses, one button a frame; it never touches the
/// pointer, so whatever the game does comes from the keys or the pad.
/// </summary>
internal sealed class ButtonHands(TestWorld game, bool pad)
{
    public const int MaxSteps = 40;

    private World World => game.World;
    private Focus Focus => Engine.Focus.For(World);

    /// <summary>Presses what the action maps to on this player's device and runs the frame that reads it.</summary>
    public void Press(UiAction action)
    {
        if (pad)
        {
            game.Input.PressPad(action switch
            {
                UiAction.Up => PadButton.Up,
                UiAction.Down => PadButton.Down,
                UiAction.Left => PadButton.Left,
                UiAction.Right => PadButton.Right,
                UiAction.Submit => PadButton.A,
                UiAction.Cancel => PadButton.B,
                UiAction.Pause => PadButton.Start,
                _ => throw new ArgumentException($"a pad has no {action}"),
            });
        }
        else
        {
            var shift = action == UiAction.Previous;
            game.Input.PressKey(action switch
            {
                UiAction.Up => Key.Up,
                UiAction.Down => Key.Down,
                UiAction.Left => Key.Left,
                UiAction.Right => Key.Right,
                UiAction.Next or UiAction.Previous => Key.Tab,
                UiAction.Submit => Key.Enter,
                UiAction.Cancel => Key.Escape,
                UiAction.Pause => Key.P,
                UiAction.Mute => Key.M,
                UiAction.Retry => Key.R,
                _ => throw new ArgumentException($"no key for {action}"),
            }, shift);
        }
        game.Frames(1);
    }

    /// <summary>Moves the focus onto the wanted place (keys: Tab; pad: the direction towards it) and presses it.</summary>
    public void Choose(Func<FocusItem, bool> wanted, string what)
    {
        var path = new List<string>();
        var lastDistance = float.MaxValue;
        for (var step = 0; step < MaxSteps; step++)
        {
            path.Add(Describe(Focus.Current));
            if (Focus.Current is FocusItem now && wanted(now))
            {
                Press(UiAction.Submit);
                return;
            }
            var target = Find(wanted) ?? throw new Xunit.Sdk.XunitException($"{what} is not a place focus can go to");
            // Keys go through the interface with Tab and through the level with the arrows; a pad has only directions.
            var arrows = pad || target.Target != null;
            if (Focus.Current is not FocusItem from || !arrows)
            {
                Press(arrows ? UiAction.Down : UiAction.Next);
                continue;
            }
            var d = target.ScreenRect.Center - from.ScreenRect.Center;
            // The way it lies most, as a player would press; when that led further away, the other way.
            var across = MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (d.Length() >= lastDistance) across = !across;
            lastDistance = d.Length();
            Press(across ? d.X > 0 ? UiAction.Right : UiAction.Left : d.Y > 0 ? UiAction.Up : UiAction.Down);
        }
        var all = new List<FocusItem>();
        Focus.Collect(all);
        throw new Xunit.Sdk.XunitException($"focus did not reach {what} {Find(wanted)?.ScreenRect} in {MaxSteps} presses: {string.Join(" > ", path.Take(8))}; places: {string.Join("; ", all.Select(i => Describe(i) + " " + i.ScreenRect.Center))}");
    }

    public void ChooseButton(Button button) => Choose(i => ReferenceEquals(i.Button, button), button.GameObject.Name);

    public void ChooseButton(string name) => Choose(i => i.Button?.GameObject.Name == name, name);

    private FocusItem? Find(Func<FocusItem, bool> wanted)
    {
        var items = new List<FocusItem>();
        Focus.Collect(items);
        foreach (var i in items)
        {
            if (wanted(i)) return i;
        }
        return null;
    }

    private static string Describe(FocusItem? item) => item is not FocusItem i ? "nothing" :
        i.Button?.GameObject.Name ?? (i.Target?.Key as SelectionArea)?.EnemySquad?.Name ?? i.Target?.Key.ToString() ?? "?";

    /// <summary>
    /// Plays the level on screen to its end with this player's device: the target the scripted player would take,
    /// picked with the focus; the quiz's right answer. True for a win.
    /// </summary>
    public bool PlayLevel(float limitSeconds = 600f)
    {
        var strategies = BotStrategies.Create(LevelModeList.Of(World));
        var frames = (int)(limitSeconds / TestWorld.Step);
        for (var i = 0; i < frames; i++)
        {
            if (GameState.Exists && GameState.Instance.State is RoundState.Completed or RoundState.Failed)
            {
                return GameState.Instance.State == RoundState.Completed;
            }
            if (World.FindFirst<BossTask>() is BossTask task && task.AnswersTexts[0].GetComponentInParent<Button>()!.IsInteractable())
            {
                var index = ScriptedPlayer.ChooseAnswer(task, QuizPolicy.Right);
                ChooseButton(task.AnswersTexts[index].GetComponentInParent<Button>()!);
                continue;
            }
            LevelsSettings.Instance.GetLevel(out var mode, out _);
            var strategy = strategies.FirstOrDefault(s => s.Mode == mode && s.IsReadyForTap(World));
            var collider = strategy?.ChooseTarget(World);
            var area = collider?.GetComponent<SelectionArea>();
            if (area == null || Find(t => ReferenceEquals(t.Target?.Key, area)) == null)
            {
                game.Frames(1);
                continue;
            }
            Choose(t => ReferenceEquals(t.Target?.Key, area), area.GameObject.Name);
            // The pick set the army off; wait for it to be taken before choosing again.
            game.Frames(20);
        }
        throw new Xunit.Sdk.XunitException($"the level did not end within {limitSeconds} s");
    }
}
