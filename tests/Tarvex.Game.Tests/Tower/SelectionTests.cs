/*
 * Checks which floor a press on the screen selects, read from the elevator's TargetFloor. The
 * first test aims at a floor, puts one kind of obstacle in front of it and presses the same screen
 * point. The second keeps to one press and shows that the choice holds while the elevator moves.
 */
using System.Numerics;
using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Xunit;

namespace Tarvex.Game.Tests.Tower;

public sealed class SelectionTests
{
    /// <summary>
    /// Objects on the selection layer stop the tap even when they lead to no floor, while a
    /// collider on another layer lets it through.
    /// </summary>
    public enum InTheWay { Nothing, InterfaceImage, ColliderOnAnotherLayer, SelectableColliderWithoutArea, AreaWithoutSquad }

    [Theory]
    [InlineData(InTheWay.Nothing, true)]
    [InlineData(InTheWay.InterfaceImage, false)]
    [InlineData(InTheWay.ColliderOnAnotherLayer, true)]
    [InlineData(InTheWay.SelectableColliderWithoutArea, false)]
    [InlineData(InTheWay.AreaWithoutSquad, false)]
    public void A_tap_selects_the_floor_under_it_only_when_nothing_selectable_or_on_screen_is_in_front(InTheWay inTheWay, bool selected)
    {
        using var game = new TowerWorld(Towers.Level("ff")).Start();
        var floor = game.Floors[1];
        var camera = Camera.Main(game.World)!;
        var area = floor.GetComponentInChildren<SelectionArea>()!.GetComponent<Collider>()!;
        // The aim is taken before the obstacle exists, so the screen point is known to reach the
        // floor when the way is free.
        Assert.True(new ScriptedPlayer(game.World).TryAim(camera, area, out var screen, out var point));

        // Whatever stands in the way sits halfway between the camera and the floor, on the same ray.
        var between = Vector3.Lerp(camera.Transform.Position, point, 0.5f);
        switch (inTheWay)
        {
            case InTheWay.InterfaceImage:
                var canvas = UiFactory.CreateCanvas(game.World, "Cover", new Vector2(1080, 1920), sortOrder: 5);
                var image = UiFactory.CreateImage(game.World, "Panel", canvas.Transform, new Vector2(200, 200), Color.White);
                // The image is placed by the screen point itself, as it covers the pointer and not
                // the ray in the world.
                image.Transform.Position = new Vector3(screen.X, screen.Y, 0);
                break;
            case InTheWay.ColliderOnAnotherLayer:
                Block(game.World, between, Layers.Default, withArea: false);
                break;
            case InTheWay.SelectableColliderWithoutArea:
                Block(game.World, between, GameLayers.SelectionArea, withArea: false);
                break;
            case InTheWay.AreaWithoutSquad:
                Block(game.World, between, GameLayers.SelectionArea, withArea: true);
                break;
        }
        // The obstacle gets one frame in the world before the press, and the press gets one frame
        // to take effect.
        game.Frames(1);
        game.Input.Press(screen);
        game.Frames(1);
        // A blocked tap must leave the target null, so choosing some other floor would fail too.
        Assert.Equal(selected ? floor : null, game.Elevator.TargetFloor);
    }

    /// <summary>
    /// Builds a cube with sides of 1.5 centred on the given point. With withArea it carries a
    /// SelectionArea, but nothing here gives it a squad to select.
    /// </summary>
    private static void Block(World world, Vector3 at, int layer, bool withArea)
    {
        var go = world.CreateObject("Blocker");
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 1.5f);
        if (withArea) go.AddComponent<SelectionArea>();
    }

    [Fact]
    public void Holding_the_pointer_over_a_floor_selects_it_once_in_the_frame_of_the_press()
    {
        using var game = new TowerWorld(Towers.Level("fff")).Start();
        game.Tap(game.Floors[2]);
        Assert.Same(game.Floors[2], game.Elevator.TargetFloor);
        // The pointer stays where it was; no new press comes, so a later selection of another floor does not happen either.
        game.RunFor(0.2f);
        Assert.Same(game.Floors[2], game.Elevator.TargetFloor);
        // The elevator is still being moved at this point, so the target was checked during the
        // ride and not after it.
        Assert.True(game.World.Tweens.IsTweening(game.Elevator.Transform));
    }
}
