using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Sdk;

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
    internal VictoryBurst? burst;

    protected override void OnCreated() => UiFlow.For(World).On(eventName, Fill, this);

    /// <summary>Whether the earned stars are still popping in.</summary>
    public bool StarsPopping
    {
        get
        {
            for (var i = 0; i < stars.Length; i++)
            {
                if (World.Tweens.IsTweening(stars[i].Transform)) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Leaves the card (<see cref="FlowScreen.Leave"/>); stars still popping are set in place first, so no ad ever
    /// comes over them.
    /// </summary>
    public void Leave(Action go)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            if (!World.Tweens.IsTweening(stars[i].Transform)) continue;
            World.Tweens.Kill(stars[i].Transform);
            stars[i].Transform.LocalScale = Vector3.One;
        }
        GetComponent<FlowScreen>()!.Leave(go);
    }

    private void Fill()
    {
        var texts = Texts.For(World);
        var pass = LevelTitle.Pass(texts);
        nameText.Value = texts.Get(pass.Length > 0 ? "level.title_line_pass" : "level.title_line",
            ("number", LevelTitle.Number(texts)), ("name", LevelTitle.Name(texts)), ("pass", pass));
        var record = RoundRecord.Exists ? RoundRecord.Instance : null;
        if (captionText != null) captionText.Value = record == null ? "" : Caption(texts, record);
        burst?.Play();
        if (hintText != null) hintText.Value = record == null ? "" : Hint(texts, record);
        var earned = record?.Stars ?? 0;
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            star.Color = i < earned ? UiKit.Sun : StarOff;
            if (i >= earned) continue;
            // Earned stars pop in one after another as the card settles.
            star.Transform.LocalScale = Vector3.One;
            if (Tarvex.UI.DesktopSettings.For(World).Motion == Tarvex.UI.MotionLevel.Off) continue;
            star.Transform.LocalScale = Vector3.Zero;
            World.Tweens.Scale(star.Transform, Vector3.One, 0.3f).SetEase(Ease.OutQuad).SetDelay(0.3f + i * 0.25f);
        }
    }

    /// <summary>What earned the stars, and under it the third star's rule in numbers.</summary>
    internal static string Caption(Texts texts, RoundRecord record)
    {
        var caption = texts.Get(CaptionKey(record));
        if (record.UnitsSentIntoBattle <= 0) return caption;
        var most = record.UnitsSentIntoBattle / RoundRecord.FewLossesOneIn;
        return caption + "\n" + texts.Get("win.stars.rule", ("fallen", record.UnitsFallen), ("sent", record.UnitsSentIntoBattle), ("most", most));
    }

    internal static string CaptionKey(RoundRecord record) => (record.FirstTry, record.FewLosses) switch
    {
        (true, true) => "win.stars.perfect",
        (true, false) => "win.stars.first_try",
        (false, true) => "win.stars.few_losses",
        _ => "win.stars.none",
    };

    internal static string Hint(Texts texts, RoundRecord record) => record.Reason switch
    {
        LoseReason.WrongAnswer => texts.Get("lose.hint.wrong_answer"),
        // Powers are the numbers over the squads' heads, so they are written as the labels write them.
        LoseReason.TooStrong => texts.Get(record.LostInTower ? "lose.hint.strong_floor" : "lose.hint.strong_camp",
            ("enemy", record.EnemyPower.ToString(global::System.Globalization.CultureInfo.InvariantCulture)),
            ("army", record.ArmyPower.ToString(global::System.Globalization.CultureInfo.InvariantCulture))),
        _ => texts.Get("lose.hint.order"),
    };
}
