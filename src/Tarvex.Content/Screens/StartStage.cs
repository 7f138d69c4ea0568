/*
 * Builds the start screen's backdrop from code when its template is instantiated. Scenery, stand
 * and camera all hang under one root object, which the template returns. The army is not made
 * here: an ArmyShowcase on the root is given the stand, the unit types, their places and the sway.
 * Background and fog colours go to the world's lighting rather than to the root.
 */
using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.UI;
using static Tarvex.Content.Army.ModelKit;

namespace Tarvex.Content.Screens;

/// <summary>
/// The little 3D scene behind the start screen: a meadow with a few trees, and the player's army in the chosen
/// skin idling on a slowly swaying stand, seen from the front.
/// </summary>
public static class StartStage
{
    public const string TemplateName = "Screens/StartStage";

    public static Template Template { get; } = new(TemplateName, Build);

    private static readonly Color Meadow = new(0.42f, 0.74f, 0.32f);
    private static readonly Color Clearing = new(0.6f, 0.8f, 0.4f);

    private static GameObject Build(World world)
    {
        var root = world.CreateObject("Start stage");
        Part(world, "Ground", root.Transform, Vector3.Zero, b =>
        {
            b.Add(Primitives.Plane, Vector3.Zero, new Vector3(80, 1, 80), Meadow);
            b.Add(Primitives.Cylinder(24), new Vector3(0, -0.24f, 0), new Vector3(6.5f, 0.5f, 6.5f), Clearing);
        });
        (float X, float Z, float Size)[] trees = [(-6, 6, 1.4f), (5.5f, 7, 1.6f), (-9, 12, 1.8f), (9, 13, 1.5f), (0, 16, 2f), (-3.5f, 11, 1.2f)];
        // The camera looks from z = -15 towards the origin, so trees at z = 6 to 16 stand behind
        // the army.
        foreach (var (x, z, size) in trees)
        {
            Part(world, "Tree", root.Transform, new Vector3(x, 0, z), b =>
            {
                // Heights and widths all scale with size, so a tree grows from its foot at y = 0:
                // at size 2 the upper cone sits at 4.6.
                b.AddCyl(new Vector3(0, 0.5f * size, 0), 0.3f * size, 1f * size, ArmyLook.Wood);
                b.AddCone(new Vector3(0, 1.5f * size, 0), 1.6f * size, 1.4f * size, new Color(0.2f, 0.55f, 0.25f));
                b.AddCone(new Vector3(0, 2.3f * size, 0), 1.1f * size, 1.1f * size, new Color(0.28f, 0.65f, 0.3f));
            }, shadow: true);
        }

        var stand = world.CreateObject("Stand", root.Transform);
        // Nothing on the start screen but a slow sway moves while nobody touches it.
        root.AddComponent<CalmWhenIdle>();
        var showcase = root.AddComponent<ArmyShowcase>();
        showcase.stand = stand.Transform;
        showcase.heroPlace = new Vector3(0, 0, -0.4f);
        showcase.lineupTypes = [UnitType.Footman, UnitType.Footman, UnitType.Archer, UnitType.Mage, UnitType.HorsemanMelee];
        // Five places for the five types above; keep both lists the same length. The first four
        // mirror each other across x = 0, and the last stands centred at the back.
        showcase.lineupPlaces = [new(-1.3f, 0, -0.1f), new(1.3f, 0, -0.1f), new(-2f, 0, 0.9f), new(2f, 0, 0.9f), new(0, 0, 1.5f)];
        showcase.swayDegrees = 28f;
        showcase.degreesPerSecond = 14f;

        var camera = world.CreateObject("Main Camera", root.Transform).AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.FarClip = 120f;
        camera.Transform.Position = new Vector3(0, 3.4f, -15f);
        // Aimed after the position is set, since the direction depends on where the camera stands.
        camera.Transform.LookAt(new Vector3(0, 0.6f, 0));

        var light = Lighting.For(world);
        light.BackgroundColor = UiKit.Sky;
        // Fog matches the background, so distant ground fades into the sky without a visible edge.
        light.FogColor = UiKit.Sky;
        return root;
    }
}
