using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Settings;
using Tarvex.System;

namespace Tarvex.UI;

/// <summary>
/// The player's army on show, in the chosen skin (or in a skin the army screen previews): the hero and a small
/// lineup stand on a turning (or swaying) stand and idle.
/// When the skin to show changes, the whole lineup is rebuilt in the new one at once. Turns on real time.
/// </summary>
public sealed class ArmyShowcase : Component
{
    internal Transform stand = null!;
    internal Vector3 heroPlace;
    internal UnitType[] lineupTypes = [];
    internal Vector3[] lineupPlaces = [];
    internal float degreesPerSecond = 14f;

    /// <summary>Above 0: the stand sways this many degrees either way instead of turning round.</summary>
    internal float swayDegrees;

    private readonly List<GameObject> shown = new();
    private float angle;
    private float time;

    /// <summary>The skin the lineup wears; -1 before it is first dressed.</summary>
    public int ShownSkin { get; private set; } = -1;

    /// <summary>A skin shown in place of the worn one (one not bought yet, on the army screen); -1 for the worn one.</summary>
    public int PreviewedSkin { get; set; } = -1;

    private int WantedSkin => PreviewedSkin >= 0 ? PreviewedSkin : SavestateHolder.GetIntKey(SavestateType.Skin);

    /// <summary>The figures on the stand, the hero first.</summary>
    public IReadOnlyList<GameObject> Shown => shown;

    protected override void OnActivated() => Dress();

    protected override void Tick()
    {
        if (ShownSkin != WantedSkin) Dress();
        time += World.Clock.UnscaledDeltaTime;
        angle = swayDegrees > 0f
            ? swayDegrees * MathF.Sin(time * degreesPerSecond / swayDegrees)
            : (angle + degreesPerSecond * World.Clock.UnscaledDeltaTime) % 360f;
        stand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }

    /// <summary>Builds the lineup afresh in the skin to show.</summary>
    public void Dress()
    {
        for (var i = 0; i < shown.Count; i++) World.DestroyImmediate(shown[i]);
        shown.Clear();
        ShownSkin = WantedSkin;
        var settings = GameSettings.Instance;
        Place(settings.GetHeroTemplate(ShownSkin), heroPlace);
        for (var i = 0; i < lineupTypes.Length && i < lineupPlaces.Length; i++)
        {
            var template = settings.GetUnitTemplateByType(lineupTypes[i], ShownSkin);
            if (template != null) Place(template, lineupPlaces[i]);
        }
    }

    private void Place(ITemplate template, Vector3 local)
    {
        var figure = World.Instantiate(template, stand);
        figure.Transform.LocalPosition = local;
        // Everyone faces the viewer, who looks along +z at the stand.
        figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        shown.Add(figure);
    }
}
