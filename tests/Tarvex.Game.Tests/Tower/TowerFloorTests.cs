/*
 * Checks what happens to the stack of floors when one is cleared: which floors unlock, how those
 * above come down and whether the cleared one is destroyed. Tests call DestroyDeadUnits on a floor
 * directly, so no battle or ride is needed, and then step the game. States turns the remaining
 * floors into a string for the unlocking test.
 */
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Xunit;

namespace Tarvex.Game.Tests.Tower;

public sealed class TowerFloorTests
{
    // The floors left, bottom-up, as 'O' (open: label shown, no lock) or 'L' (locked: lock label instead).
    private static string States(TowerWorld game) => string.Concat(game.Floors.Select(f =>
    {
        var locked = f.IsLocked;
        // Ties the flag to what the player sees: the lock label must exist exactly as long as the
        // floor is locked.
        Assert.Equal(locked, f.LockObject.IsAlive());
        return locked ? 'L' : 'O';
    }));

    /// <summary>
    /// In a pattern f is an ordinary floor and B a boss, bottom first. Removals are indexes into
    /// the floors still left, and expected holds the state at the start and after each removal. For
    /// "fBf", removing index 0 turns OLO into LO; index 1 is then the top floor, and the boss left
    /// alone opens.
    /// </summary>
    [Theory]
    [InlineData("fffB", 4, "0,0,0", "OOOL|OOL|OL|O")]
    [InlineData("fffffffB", 4, "0,0,0,0,0,0,0", "OOOOLLLL|OOOOLLL|OOOOLL|OOOOL|OOOL|OOL|OL|O")]
    [InlineData("fffffffB", 4, "2,0", "OOOOLLLL|OOOOLLL|OOOOLL")]
    [InlineData("fBf", 4, "0,1", "OLO|LO|O")]
    [InlineData("fffff", 2, "1,1,0", "OOLLL|OOLL|OOL|OO")]
    [InlineData("B", 4, "", "O")]
    public void Lowest_ordinary_floors_open_and_each_cleared_floor_unlocks_the_next(string pattern, int max, string removals, string expected)
    {
        using var game = new TowerWorld(Towers.Level(pattern, max)).Start();
        var steps = expected.Split('|');
        Assert.Equal(steps[0], States(game));
        // An empty string is handled apart because Split would return one empty entry, which
        // int.Parse rejects.
        var order = removals.Length == 0 ? [] : removals.Split(',').Select(int.Parse).ToArray();
        for (var i = 0; i < order.Length; i++)
        {
            game.Floors[order[i]].DestroyDeadUnits();
            game.Frames(1);
            // Entry 0 is the starting state, so removal i is compared with entry i + 1.
            Assert.Equal(steps[i + 1], States(game));
        }
    }

    [Fact]
    public void Floors_above_a_cleared_one_slide_down_one_step_each_landing_with_a_sound_and_a_shake()
    {
        using var game = new TowerWorld(Towers.Level("ffff")).Start();
        var step = Settings.GameSettings.Instance.TowerFloorVerticalOffset;
        var below = game.Floors[0];
        var cleared = game.Floors[1];
        // Copied to an array with its heights before the clearing, since the floor list shrinks
        // and its indexes shift.
        var above = game.Floors.Skip(2).ToArray();
        var heights = above.Select(f => f.Transform.LocalPosition.Y).ToArray();
        var noise = game.World.FindFirst<CameraNoise>()!;

        cleared.DestroyDeadUnits();
        // Nothing may have landed at 0.9 s, and both floors must have by 1.05 s, so the slide
        // takes about a second.
        game.RunFor(0.9f);
        Assert.Equal(0, game.SoundCount(SoundType.FloorDrop));
        Assert.Equal(0f, noise.AmplitudeGain);
        game.RunFor(0.15f);
        Assert.Equal(above.Length, game.SoundCount(SoundType.FloorDrop));
        Assert.True(noise.AmplitudeGain > 0f);
        // However many floors lie above, each drops by a single step, because one floor has gone.
        for (var i = 0; i < above.Length; i++) Assert.Equal(heights[i] - step, above[i].Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, below.Transform.LocalPosition.Y);
        Assert.Equal(3, game.Floors.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destructible_floor_bursts_and_is_gone_while_another_only_leaves_the_list(bool destructible)
    {
        using var game = new TowerWorld(Towers.Level("ff", destructible: destructible)).Start();
        var floor = game.Floors[0];
        floor.DestroyDeadUnits();
        game.Frames(1);
        var burst = game.World.FindFirst<ChunkBurst>();
        Assert.Equal(destructible, burst != null);
        // A floor that is not destructible stays alive as an object after it is cleared.
        Assert.Equal(!destructible, floor.IsAlive());
        // The burst has to remove itself within about two seconds; in the other case there was
        // none to begin with.
        game.RunFor(2.05f);
        Assert.Null(game.World.FindFirst<ChunkBurst>());
    }
}
