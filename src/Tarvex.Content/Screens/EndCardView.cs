using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;

namespace Tarvex.Content.Screens;

/// <summary>
/// Fills an end card when its event comes: the level's name, and on the win card the stars the round earned
/// with a line on what earned them, on the lose card a hint drawn from what lost the round.
/// </summary>
public sealed class EndCardView : Component
{
    internal static readonly Color StarOff = new(0.5f, 0.52f, 0.6f, 0.55f);

    internal string eventName = "";
    internal Text nameText = null!;
    internal Image[] stars = [];
    internal Text? captionText;
    internal Text? hintText;

    protected override void OnCreated() => UiFlow.For(World).On(eventName, Fill, this);

    private void Fill()
    {
        var pass = LevelTitle.Pass();
        nameText.Value = LevelTitle.Number() + " · " + LevelTitle.Name() + (pass.Length > 0 ? " · " + pass : "");
        var record = RoundRecord.Exists ? RoundRecord.Instance : null;
        if (captionText != null) captionText.Value = record == null ? "" : Caption(record);
        if (hintText != null) hintText.Value = record == null ? "" : Hint(record);
        var earned = record?.Stars ?? 0;
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            star.Color = i < earned ? UiKit.Sun : StarOff;
            if (i >= earned) continue;
            // Earned stars pop in one after another as the card settles.
            star.Transform.LocalScale = Vector3.Zero;
            World.Tweens.Scale(star.Transform, Vector3.One, 0.3f).SetEase(Ease.OutQuad).SetDelay(0.3f + i * 0.25f);
        }
    }

    internal static string Caption(RoundRecord record) => (record.FirstTry, record.FewLosses) switch
    {
        (true, true) => "Perfect: first try, few soldiers lost!",
        (true, false) => "First try! Lose fewer soldiers for three stars.",
        (false, true) => "Few soldiers lost! Win at the first try for three stars.",
        _ => "Win at the first try with few losses for more stars.",
    };

    internal static string Hint(RoundRecord record)
    {
        var squad = record.LostInTower ? "floor" : "camp";
        return record.Reason switch
        {
            LoseReason.WrongAnswer => "Wrong answer! The boss falls to the right answer: work the sum out before you tap.",
            LoseReason.TooStrong => $"That {squad} was too strong: {record.EnemyPower} against your {record.ArmyPower}. Beat weaker ones first, each win adds its power to your army.",
            _ => "Try another order: beat the weakest squads first.",
        };
    }
}
