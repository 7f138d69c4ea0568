using System.Diagnostics;
using Tarvex.Content;
using Tarvex.Content.Levels;
using Tarvex.Content.Settings;
using Tarvex.Content.Tower;
using Tarvex.Content.Validation;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Validation;
using Tarvex.Levels;
using Tarvex.Settings;
using Xunit;
using Xunit.Abstractions;

namespace Tarvex.Game.Tests.Reliability;

/// <summary>
/// Seeded damage to every shipped level and settings file, read through the game's own loaders (and, for
/// levels that still read, built on their mode's core): the only failure allowed is a content error that names
/// the damaged file. The content check must refuse whatever the game refuses.
/// </summary>
public sealed class ContentMutationTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 20240611;
    /// <summary>About this many damaged files in all, spread evenly over the shipped files and the kinds of damage.</summary>
    private const int Mutants = 3000;

    private readonly ContentCopy content = new();

    public void Dispose() => content.Dispose();

    [Trait("Category", "Slow")]
    [Fact]
    public void Damaged_files_fail_only_with_a_content_error_that_names_the_file()
    {
        using var game = new TestWorld(new TestWorldOptions { ContentRoot = content.Root, RecordAudio = false });
        var world = game.World;
        var files = SettingsFile.All.Select(f => (f.File, (Action)(() => f.Load(world)))).ToList();
        foreach (var level in Directory.GetFiles(content.PathOf("Levels")).Order(StringComparer.Ordinal))
        {
            var display = "Levels/" + Path.GetFileName(level);
            files.Add((display, () => BuildLevel(LevelLibrary.Read(level, display, LevelModes.Shipped), display)));
        }

        var perKindAndFile = Math.Max(5, Mutants / (files.Count * Enum.GetValues<Mutation>().Length));
        var random = new Random(Seed);
        var failures = new List<(string Where, string What)>();
        var refused = new Dictionary<Mutation, int>();
        var sampled = new List<(string File, byte[] Bytes, bool Refused)>();
        var clock = Stopwatch.StartNew();
        var total = 0;
        foreach (var (file, load) in files)
        {
            var original = File.ReadAllBytes(content.PathOf(file));
            foreach (var kind in Enum.GetValues<Mutation>())
            {
                for (var i = 0; i < perKindAndFile; i++)
                {
                    var bytes = ContentMutator.Apply(original, kind, random);
                    File.WriteAllBytes(content.PathOf(file), bytes);
                    total++;
                    var wasRefused = false;
                    try
                    {
                        load();
                    }
                    catch (ContentException e) when (e.File == file)
                    {
                        wasRefused = true;
                        refused[kind] = refused.GetValueOrDefault(kind) + 1;
                    }
                    catch (Exception e)
                    {
                        failures.Add((e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "?", $"{file} {kind} #{i}: {e.GetType().Name}: {e.Message}"));
                    }
                    if (total % 10 == 0) sampled.Add((file, bytes, wasRefused));
                }
            }
            File.WriteAllBytes(content.PathOf(file), original);
        }
        var loading = clock.Elapsed;

        // The content check on a sample of the same damage: it never trips over it, and never passes what the game refused.
        foreach (var (file, bytes, wasRefused) in sampled)
        {
            var original = File.ReadAllBytes(content.PathOf(file));
            File.WriteAllBytes(content.PathOf(file), bytes);
            var report = ContentValidator.Validate([file], content.Root);
            File.WriteAllBytes(content.PathOf(file), original);
            foreach (var error in report.Errors)
            {
                if (error.Message.StartsWith("the check failed", StringComparison.Ordinal)) failures.Add(("the content check", $"validator on {file}: {error}"));
            }
            if (wasRefused && report.Ok) failures.Add(("the content check", $"validator passed a damaged {file} that the game refuses"));
        }

        output.WriteLine($"{total} damaged files loaded in {loading.TotalSeconds:F1} s, {sampled.Count} validated; refused by kind: {string.Join(", ", refused.Select(r => $"{r.Key} {r.Value}"))}");
        // One line per place that failed, with one of its cases, so a fault shows once however often it was hit.
        var grouped = failures.GroupBy(f => f.Where).Select(g => $"{g.Count()} × {g.Key}\n    e.g. {g.First().What}");
        Assert.True(failures.Count == 0, $"{failures.Count} damaged files failed with something other than a content error:\n" + string.Join("\n", grouped));
        // Each kind of damage really damaged something, or this test would prove nothing about it.
        Assert.All(Enum.GetValues<Mutation>(), kind => Assert.True(refused.GetValueOrDefault(kind) > 0, $"no {kind} was refused"));
    }

    /// <summary>Farther out than any map, and far enough that the meshes drawn to such a spot could not be built.</summary>
    private const float UnbuildableDistance = 1e5f;

    /// <summary>A level that still reads is built on its mode's core, as the level loader would, then removed.</summary>
    private static void BuildLevel(LevelFile level, string display)
    {
        // A point the loader lets through at a distance no map has is reported, not built: building paths out
        // to it would allocate without end and take the whole test run down with it.
        var far = FarPoint(level);
        if (far != null) throw new InvalidOperationException($"the loader accepted {far}; a level that far out cannot be built");
        var world = World.Current;
        var authored = world.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath)!;
        var core = world.Instantiate(authored.CoreOf(level.Mode));
        try
        {
            var root = world.Instantiate(new LevelTemplate("Levels/mutant", display, level));
            world.DestroyImmediate(root);
        }
        finally
        {
            world.DestroyImmediate(core);
        }
    }

    private static string? FarPoint(LevelFile level)
    {
        var points = new List<(string, float[])>();
        if (level.Battleground is { } map)
        {
            points.Add(("battleground.start", map.Start));
            for (var i = 0; i < map.Spots.Length; i++)
            {
                points.Add(($"battleground.spots[{i}].position", map.Spots[i].Position));
                for (var u = 0; u < map.Spots[i].Units.Length; u++) points.Add(($"battleground.spots[{i}].units[{u}].place", map.Spots[i].Units[u].Place));
            }
        }
        if (level.Tower is { } tower)
        {
            for (var f = 0; f < tower.Floors.Length; f++)
            {
                for (var u = 0; u < tower.Floors[f].Units.Length; u++) points.Add(($"tower.floors[{f}].units[{u}].place", tower.Floors[f].Units[u].Place));
            }
        }
        foreach (var (field, p) in points)
        {
            foreach (var v in p)
            {
                if (MathF.Abs(v) > UnbuildableDistance) return $"{field} = [{string.Join(", ", p)}]";
            }
        }
        return null;
    }
}
