using System.Numerics;
using Tarvex.Content.Labels;
using Tarvex.Engine;
using Tarvex.Game.Tests.Tower;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>
/// Whether a squad can be beaten must read for a player who cannot tell red from green, or blue from yellow: the
/// two badge styles are simulated as such a player sees them, in both palettes, and must still differ by their
/// mark's shape, drawn clearly enough to read, beside whatever colour difference is left.
/// </summary>
public sealed class OddsColourTests
{
    public enum Vision { Typical, Protanopia, Deuteranopia, Tritanopia }

    // Full-severity dichromacy in linear RGB (Machado, Oliveira and Fernandes, 2009).
    private static readonly Dictionary<Vision, float[]> Simulations = new()
    {
        [Vision.Typical] = [1, 0, 0, 0, 1, 0, 0, 0, 1],
        [Vision.Protanopia] = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [Vision.Deuteranopia] = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        [Vision.Tritanopia] = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    public static readonly TheoryData<bool, Vision> Cases = new()
    {
        { false, Vision.Typical }, { false, Vision.Protanopia }, { false, Vision.Deuteranopia }, { false, Vision.Tritanopia },
        { true, Vision.Typical }, { true, Vision.Protanopia }, { true, Vision.Deuteranopia }, { true, Vision.Tritanopia },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Beatable_and_too_strong_badges_differ_in_shape_for_every_kind_of_colour_vision_in_both_palettes(bool safePalette, Vision vision)
    {
        // The real badges, not the test stand-ins.
        using var game = new TowerWorld(["tower_the_first_boss"], static w => w.Templates.Register(new Template("Labels/EnemyPowerText", LabelTemplates.EnemyPowerText.Build)));
        DesktopSettings.For(game.World).SetSafePalette(safePalette);
        game.Start();
        game.Frames(1);
        var badge = game.World.FindAll<PowerText>().First(p => p.ShowsBeatable != null);

        badge.ShowOdds(true);
        var beatable = badge.OddsLook!.Value;
        badge.ShowOdds(false);
        var tooStrong = badge.OddsLook!.Value;

        // The shape: a different mark on each, each clear against its own tab for this viewer.
        Assert.NotEqual(beatable.Icon, tooStrong.Icon);
        foreach (var (name, look) in new[] { ("beatable", beatable), ("too strong", tooStrong) })
        {
            var contrast = Contrast(See(Color.White, vision), See(look.Tab, vision));
            Assert.True(contrast >= 4.5f, $"{vision}: the {name} mark on its tab has a contrast of {contrast:0.0}, under 4.5");
        }

        // The colour: the safe palette keeps the two fills apart for every viewer as well.
        var apart = DeltaE(See(beatable.Fill, vision), See(tooStrong.Fill, vision));
        if (safePalette) Assert.True(apart >= 30f, $"{vision}: the safe palette's fills are only {apart:0} apart (CIE76)");
        else if (vision == Vision.Typical) Assert.True(apart >= 30f, $"the standard fills are only {apart:0} apart");
    }

    private static Vector3 See(Color c, Vision vision)
    {
        var m = Simulations[vision];
        var r = Linear(c.R); var g = Linear(c.G); var b = Linear(c.B);
        return new Vector3(
            Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f),
            Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f),
            Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f));
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>The contrast ratio of two linear colours, by their relative luminance.</summary>
    private static float Contrast(Vector3 a, Vector3 b)
    {
        float L(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
        var (hi, lo) = (MathF.Max(L(a), L(b)), MathF.Min(L(a), L(b)));
        return (hi + 0.05f) / (lo + 0.05f);
    }

    /// <summary>The distance of two linear colours in CIELAB (D65).</summary>
    private static float DeltaE(Vector3 a, Vector3 b) => Vector3.Distance(Lab(a), Lab(b));

    private static Vector3 Lab(Vector3 c)
    {
        var x = (0.4124f * c.X + 0.3576f * c.Y + 0.1805f * c.Z) / 0.95047f;
        var y = 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
        var z = (0.0193f * c.X + 0.1192f * c.Y + 0.9505f * c.Z) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }
}
