using System.Numerics;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Sdk;

namespace Tarvex.Content.Screens;

/// <summary>
/// The level's opening: a ribbon with the level's number, its name and, after the first pass, the pass, that
/// pops in when the level starts and fades away on its own. It never takes a tap, so play starts at once.
/// </summary>
public sealed class IntroCard : Component
{
    internal const float HoldSeconds = 1.8f;
    internal const float FadeSeconds = 0.4f;

    internal GameObject panel = null!;
    internal CanvasGroup group = null!;
    internal Text numberText = null!;
    internal Text nameText = null!;
    internal Text passText = null!;

    private float alpha;

    public bool IsShowing => panel.ActiveSelf;

    protected override void OnCreated()
    {
        panel.SetActive(false);
        UiFlow.For(World).On(GameState.LevelStartEvent, Show, this);
    }

    private void Show()
    {
        var texts = Texts.For(World);
        numberText.Value = LevelTitle.Number(texts);
        nameText.Value = LevelTitle.Name(texts);
        passText.Value = LevelTitle.Pass(texts);
        passText.GameObject.SetActive(passText.Value.Length > 0);
        panel.SetActive(true);
        World.Tweens.Kill(this);
        World.Tweens.Kill(panel.Transform);
        SetAlpha(1f);
        panel.Transform.LocalScale = Vector3.One;
        if (Tarvex.UI.DesktopSettings.For(World).Motion != Tarvex.UI.MotionLevel.Off)
        {
            panel.Transform.LocalScale = new Vector3(0.7f);
            World.Tweens.Scale(panel.Transform, Vector3.One, 0.3f).SetEase(Ease.OutQuad);
        }
        World.Tweens.Float(this, () => alpha, SetAlpha, 0f, FadeSeconds).SetDelay(HoldSeconds).OnComplete(() => panel.SetActive(false));
    }

    private void SetAlpha(float value)
    {
        alpha = value;
        group.Alpha = value;
    }
}
