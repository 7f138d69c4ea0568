/*
 * Plays presses, releases and pointer moves on a single button through the UI fixture and checks
 * the clicks, the pressed look and the refusals that result. Pointer edges are queued on the
 * fixture's input and take effect when a frame is run, so several edges can share a frame and
 * their order within it matters. The theory writes such sequences as compact strings, while the
 * two facts follow one held press and one button that is switched off.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

/// <summary>How presses and releases, as the window delivers them frame by frame, turn into clicks.</summary>
public class PointerSequenceTests
{
    // Frames separated by '|'; in a frame, D = press, U = release, then where: i = on the button, o = off it.
    [Theory]
    [InlineData("Di Ui", "1", "a press and its release in one frame (a touchpad tap)")]
    [InlineData("Di Ui Di Ui", "2", "two clicks in one frame")]
    [InlineData("Di|  |  |Ui", "0001", "a press held over frames acts on its release")]
    [InlineData("Di|Uo", "00", "pressed, slid off, released outside")]
    [InlineData("Do|Ui", "00", "pressed outside, released on the button")]
    [InlineData("Di Uo Di|Ui", "01", "a release outside cancels only the press it ends")]
    [InlineData("Ui", "0", "a release with no press")]
    public void Clicks_follow_the_presses_and_releases_in_order(string frames, string expectedClicksPerFrame, string why)
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button("B", Vector2.Zero, new Vector2(200, 200));
        ui.Frame();
        var inside = button.GetComponent<RectTransform>()!.WorldCenter;
        // The button is 200 wide, so its edge lies 100 from the centre and a point 400 away is
        // well clear of it.
        var outside = inside + new Vector2(400, 0);
        var seen = "";
        // Blank frames are kept here and still run: "Di|  |  |Ui" gives four frames and the result
        // "0001". Only the inner split drops empty entries, so a blank frame simply has no edges.
        foreach (var frame in frames.Split('|'))
        {
            // The click counter runs on over the whole case, so the difference taken around the
            // frame gives that frame's own clicks: "Di Ui Di Ui" adds 2 in its one frame.
            var before = clicks();
            foreach (var edge in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var at = edge[1] == 'i' ? inside : outside;
                if (edge[0] == 'D') ui.Input.PressDown(at);
                else ui.Input.Release(at);
            }
            ui.Frame();
            seen += (clicks() - before).ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.True(expectedClicksPerFrame == seen, $"{why}: expected clicks per frame {expectedClicksPerFrame}, got {seen}");
    }

    [Fact]
    public void A_held_press_shows_pressed_only_while_the_pointer_stays_on_the_button()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button("B", Vector2.Zero, new Vector2(200, 200));
        ui.Frame();
        var inside = button.GetComponent<RectTransform>()!.WorldCenter;
        ui.Input.PressDown(inside);
        ui.Frame();
        Assert.Equal(ButtonVisualState.Pressed, button.State);
        // The pointer moves without a release, so the press is still held; that is why coming back
        // shows the button pressed again, with no click counted along the way.
        ui.Input.MovePointer(inside + new Vector2(400, 0));
        ui.Frame();
        Assert.NotEqual(ButtonVisualState.Pressed, button.State);
        ui.Input.MovePointer(inside);
        ui.Frame();
        Assert.Equal(ButtonVisualState.Pressed, button.State);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_switched_off_button_refuses_on_release_inside_and_not_on_a_slide_off()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button("B", Vector2.Zero, new Vector2(200, 200));
        button.Interactable = false;
        var refusals = 0;
        ui.Events.ButtonRefused.Add(_ => refusals++);
        ui.Frame();
        var inside = button.GetComponent<RectTransform>()!.WorldCenter;
        ui.Input.PressDown(inside);
        ui.Frame();
        ui.Input.Release(inside + new Vector2(400, 0));
        ui.Frame();
        Assert.Equal(0, refusals);
        // The same button is now pressed and released in place: the refusal is counted once, and
        // the click handler still hears nothing.
        ui.PressAt(inside);
        Assert.Equal((0, 1), (clicks(), refusals));
    }
}
