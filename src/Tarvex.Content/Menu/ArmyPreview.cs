using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.UI;
using static Tarvex.Content.Army.ModelKit;

namespace Tarvex.Content.Menu;

/// <summary>
/// The army screen's preview: the real units in the chosen skin turning on a round stand, with a camera of its
/// own, placed far below any level so that only the screen's view ever sees it. Built hidden.
/// </summary>
internal static class ArmyPreview
{
    public static readonly Vector3 Place = new(0, -5000, 0);

    public static GameObject Build(World world, SceneView view)
    {
        var root = world.CreateObject("Army preview");
        root.Transform.Position = Place;
        Part(world, "Stand base", root.Transform, Vector3.Zero, b =>
            b.Add(Primitives.Cylinder(24), new Vector3(0, -0.15f, 0), new Vector3(4.4f, 0.3f, 4.4f), new Color(0.55f, 0.8f, 0.4f)));
        var stand = world.CreateObject("Stand", root.Transform);
        var showcase = root.AddComponent<ArmyShowcase>();
        showcase.stand = stand.Transform;
        showcase.heroPlace = new Vector3(0, 0, -0.3f);
        showcase.lineupTypes = [UnitType.Footman, UnitType.Archer, UnitType.Mage, UnitType.HorsemanMelee];
        showcase.lineupPlaces = [new(-1.2f, 0, 0.2f), new(1.2f, 0, 0.2f), new(-0.7f, 0, 1.3f), new(0.8f, 0, 1.4f)];
        showcase.degreesPerSecond = 30f;

        var camera = world.CreateObject("Preview camera", root.Transform).AddComponent<Camera>();
        camera.IsMain = false;
        camera.FieldOfView = 30f;
        camera.FarClip = 60f;
        camera.Transform.Position = Place + new Vector3(0, 1.7f, -4.4f);
        camera.Transform.LookAt(Place + new Vector3(0, 0.55f, 0.4f));

        view.Camera = camera;
        view.Root = root.Transform;
        root.SetActive(false);
        return root;
    }
}
