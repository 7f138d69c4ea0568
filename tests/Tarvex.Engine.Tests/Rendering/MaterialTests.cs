/*
 * Checks how materials store named float properties, how renderers share or own a material, and
 * how a renderer's world bounds follow its transform. Properties are set through ids from
 * PropertyToId, and HeightFade reads one of them back from whichever material it is given. Only
 * the renderer tests need a World; the bounds test borrows its tolerant comparison from MeshTests.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Properties_are_addressed_by_stable_ids_and_copies_are_independent()
    {
        var id = Material.PropertyToId("_WPosY");
        Assert.Equal(id, Material.PropertyToId("_WPosY"));
        Assert.NotEqual(id, Material.PropertyToId("_Other"));
        Assert.Equal("_WPosY", Material.PropertyName(id));

        var fade = new HeightFade(id, LineScale: -1f, Margin: 0.5f, Band: 1.5f, InnerRadius: 2.5f, OuterRadius: 6f);
        var tower = new Material("Tower", Color.White, ShaderKind.HeightFade) { HeightFade = fade };
        // An unset float reads as 0 through GetFloat, so HasFloat is what tells unset from zero,
        // and LineHeight gives null rather than a height of 0.
        Assert.Null(fade.LineHeight(tower));
        Assert.Equal(0f, tower.GetFloat(id));
        Assert.False(tower.HasFloat(id));
        tower.SetFloat(id, -7f);
        var version = tower.Version;
        tower.SetFloat(id, -17.5f);
        Assert.Equal(-17.5f, tower.GetFloat("_WPosY"));
        // The line height is the stored value times LineScale: -17.5 * -1 = 17.5.
        Assert.Equal(17.5f, fade.LineHeight(tower));
        Assert.True(tower.Version > version);
        tower.SetFloat(id, -17.5f);
        // Writing an equal value leaves the version alone, so the two writes of -17.5 raise it by
        // one in total.
        Assert.Equal(version + 1, tower.Version);

        var copy = tower.Clone();
        copy.SetFloat(id, -28f);
        copy.Color = Color.Red;
        Assert.Equal(-17.5f, tower.GetFloat(id));
        Assert.Equal(Color.White, tower.Color);
        Assert.Equal(ShaderKind.HeightFade, copy.Shader);
        // The copy has its own floats and colour but refers to the same HeightFade; that works
        // because the height is read from the material passed in.
        Assert.Same(fade, copy.HeightFade);
        Assert.Equal(28f, fade.LineHeight(copy));
    }

    [Fact]
    public void A_renderer_shares_its_material_until_it_asks_for_its_own()
    {
        var world = new World();
        var shared = new Material("Team", Color.Blue);
        var a = world.CreateObject("A").AddComponent<MeshRenderer>();
        var b = world.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives the renderer its own instance, which then also replaces its
        // SharedMaterial; later reads return that instance. Code that means to recolour every user
        // must go through SharedMaterial instead.
        var own = a.Material;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Blue, b.SharedMaterial.Color);
        Assert.Equal(Color.Blue, shared.Color);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var world = new World();
        var go = world.CreateObject("Crate");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box;
        go.Transform.Position = new Vector3(3, 1, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // The scale makes the unit box 2 long on its own X, and the quarter turn lays that length
        // along world Z: 3 ± 0.5, 1 ± 0.5, 0 ± 1.
        MeshTests.AssertBounds(Bounds.FromMinMax(new Vector3(2.5f, 0.5f, -1f), new Vector3(3.5f, 1.5f, 1f)), renderer.Bounds);
        Assert.Contains(renderer, RenderScene.For(world).Renderers);
        world.DestroyImmediate(go);
        Assert.DoesNotContain(renderer, RenderScene.For(world).Renderers);
    }
}
