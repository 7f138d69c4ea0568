using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Content.Screens;

/// <summary>
/// Confetti over the win card: a spray of small coloured pieces shot up and out from behind the stars as the card
/// pops in, tumbling and falling away as they fade. The pieces are built once with the card and hidden between wins.
/// </summary>
public sealed class VictoryBurst : Component
{
    internal const float Seconds = 1.6f;

    internal Image[] pieces = [];

    private static readonly Color[] Palette =
    [
        new(1f, 0.85f, 0.2f), new(0.92f, 0.27f, 0.33f), new(0.3f, 0.78f, 0.3f), new(0.22f, 0.55f, 0.95f), new(1f, 0.58f, 0.16f),
    ];

    /// <summary>Whether pieces are flying now.</summary>
    public bool IsBursting { get; private set; }

    /// <summary>The pieces, for the tests that watch them fly.</summary>
    public IReadOnlyList<Image> Pieces => pieces;

    protected override void OnCreated()
    {
        for (var i = 0; i < pieces.Length; i++) pieces[i].GameObject.SetActive(false);
    }

    public void Play()
    {
        var random = World.EffectsRandom;
        IsBursting = true;
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var t = piece.Transform;
            World.Tweens.Kill(t);
            World.Tweens.Kill(piece);
            piece.GameObject.SetActive(true);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            var color = Palette[i % Palette.Length];
            piece.Color = color;
            // Up and out in a fan, then a fall: two moves, the second slower, so each piece arcs.
            var angle = (random.Value - 0.5f) * 2.6f;
            var reach = random.Range(260f, 560f);
            var peak = new Vector3(MathF.Sin(angle) * reach, MathF.Cos(angle) * reach * 0.8f + 80f, 0f);
            var fall = peak + new Vector3(peak.X * 0.25f, -random.Range(220f, 420f), 0f);
            var delay = random.Range(0f, 0.12f);
            World.Tweens.LocalMove(t, peak, 0.45f).SetEase(Ease.OutQuad).SetDelay(delay)
                .OnComplete(() => World.Tweens.LocalMove(t, fall, Seconds - 0.6f).SetEase(Ease.InSine));
            World.Tweens.LocalRotate(t, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.Range(-6f, 6f)), Seconds).SetDelay(delay);
            var last = i == pieces.Length - 1;
            World.Tweens.Float(piece, () => piece.Color.A, a => piece.Color = piece.Color.WithAlpha(a), 0f, 0.5f).SetDelay(Seconds - 0.5f)
                .OnComplete(() =>
                {
                    piece.GameObject.SetActive(false);
                    if (last) IsBursting = false;
                });
        }
    }
}
