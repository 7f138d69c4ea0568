using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

public sealed class BadgeHintTests
{
    // Its opening shows enemy badges with their odds, a trap's "25!" and the locked floors above.
    private const string Level = "tower_the_gatekeeper";

    [Fact]
    public void Each_badge_is_explained_the_first_time_it_shows_and_never_again_after_a_restart_or_a_reload()
    {
        var dir = Directory.CreateTempSubdirectory("tarvex-hints-").FullName;
        try
        {
            using (var game = Open(dir))
            {
                var shown = Watch(game, 30f);
                Assert.Equal([BadgeMark.Odds, BadgeMark.Lock, BadgeMark.Trap], shown.Select(s => s.Mark));
                foreach (var (mark, said, marks) in shown)
                {
                    // Each card said its own mark's words, beside a badge that bears that mark.
                    var key = BadgeHints.Marks.Single(m => m.Mark == mark).Key;
                    Assert.Equal(Texts.For(game.World).Get(key), said);
                    Assert.True((marks & mark) != 0, $"the {mark} hint stood by a badge marked {marks}");
                }
                Assert.Equal(BadgeMark.Odds | BadgeMark.Lock | BadgeMark.Trap, BadgeHints.Seen(game.World));

                LevelLoader.Instance.ReloadScene();
                game.Frames(2);
                Assert.Empty(Watch(game, 15f));
            }

            // The save remembers: a new run on the same data folder explains nothing it already did.
            using (var again = Open(dir))
            {
                Assert.Equal(BadgeMark.Odds | BadgeMark.Lock | BadgeMark.Trap, BadgeHints.Seen(again.World));
                Assert.Empty(Watch(again, 15f));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static TestWorld Open(string dir)
    {
        var game = new TestWorld(new TestWorldOptions { DataDir = dir, RecordAudio = false });
        game.UseLevels(Level);
        game.StartGame();
        return game;
    }

    /// <summary>Each hint that shows in <paramref name="seconds"/> of standing still: its mark, its words and the marks of its badge.</summary>
    private static List<(BadgeMark Mark, string Said, BadgeMark BadgeMarks)> Watch(TestWorld game, float seconds)
    {
        var seen = new List<(BadgeMark, string, BadgeMark)>();
        var last = BadgeMark.None;
        for (var t = 0f; t < seconds; t += TestWorld.Step)
        {
            game.Frames(1);
            var hints = game.World.FindFirst<BadgeHints>();
            var now = hints?.Showing ?? BadgeMark.None;
            if (now != BadgeMark.None && now != last) seen.Add((now, hints!.Said, hints.Badge!.Marks));
            last = now;
        }
        return seen;
    }
}
