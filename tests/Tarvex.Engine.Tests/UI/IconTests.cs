/*
 * Checks that icon sprites are looked up by name in the shared IconLibrary, that a name can be
 * registered again, and that an unknown name throws an ArgumentException listing what exists.
 */
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

public class IconTests
{
    [Fact]
    public void An_icon_is_named_through_the_library_and_a_name_it_lacks_is_refused_with_the_names_it_has()
    {
        var first = new VectorIcon("test-dot", IconShape.Circle(0, 0, 0.5f, Color.White));
        IconLibrary.Register(first);
        var sprite = Sprite.Icon("test-dot");
        Assert.Equal(SpriteShape.Icon, sprite.Shape);
        Assert.Same(first, sprite.Vector);

        // Registering the name again replaces the picture for sprites made from then on.
        var second = new VectorIcon("test-dot", IconShape.Box(-0.5f, -0.5f, 0.5f, 0.5f, Color.Red));
        IconLibrary.Register(second);
        Assert.Same(second, Sprite.Icon("test-dot").Vector);
        // A sprite keeps the picture it found when it was made, so replacing a name does not
        // change sprites already handed out.
        Assert.Same(first, sprite.Vector);

        var e = Assert.Throws<ArgumentException>(() => Sprite.Icon("test-typo"));
        Assert.Contains("'test-typo'", e.Message);
        Assert.Contains("test-dot", e.Message);
    }
}
