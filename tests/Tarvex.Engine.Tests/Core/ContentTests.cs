/*
 * Checks how content problems are reported: JSON settings loaded through Resources, and template
 * names looked up in TemplateRegistry. WithFile writes Settings/Sample.json under a temporary
 * root, and the tests load it with the generated SampleJson metadata. Both routes raise a
 * ContentException whose message reads file, field, problem, while an absent file gives null.
 */
using System.Text.Json.Serialization;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public sealed class SampleSettings
{
    /// <summary>
    /// The property names are the JSON keys as written, and they come back as the field in error
    /// reports, so renaming one changes the expected texts.
    /// </summary>
    public string name { get; set; } = "";
    public float speed { get; set; }
    public List<int> waves { get; set; } = new();
}

[JsonSerializable(typeof(SampleSettings))]
internal sealed partial class SampleJson : JsonSerializerContext
{
}

public sealed class ContentTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tarvex-content-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private Resources WithFile(string text)
    {
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        File.WriteAllText(Path.Combine(root, "Settings", "Sample.json"), text);
        return new Resources(root);
    }

    [Theory]
    [InlineData("""{ "name": "a", "speed": "fast" }""", "speed")]
    [InlineData("""{ "name": "a", "waves": [1, 2, "three"] }""", "waves[2]")]
    [InlineData("""{ "name": 5 }""", "name")]
    [InlineData("""{ "name": "a", "speed": 1, """, "(root)")]
    [InlineData("", "(root)")]
    [InlineData("""[1, 2]""", "(root)")]
    public void A_malformed_file_is_reported_as_file_field_and_problem(string text, string field)
    {
        var resources = WithFile(text);

        var e = Assert.Throws<ContentException>(() => resources.LoadJson("Settings/Sample", SampleJson.Default.SampleSettings));

        // The caller asks without an extension, but the report names the file with it, relative to
        // the root.
        Assert.Equal("Settings/Sample.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.False(string.IsNullOrWhiteSpace(e.Problem));
        // System.Text.Json adds its own "Path: ..." tail to messages; the field already says this,
        // so the tail must be gone.
        Assert.DoesNotContain("Path:", e.Problem);
        Assert.Equal($"Settings/Sample.json: {field}: {e.Problem}", e.Message);
    }

    [Fact]
    public void A_well_formed_file_loads_and_a_missing_one_is_null()
    {
        var resources = WithFile("""{ "name": "a", "speed": 2.5, "waves": [3, 4] }""");

        var loaded = resources.LoadJson("Settings/Sample", SampleJson.Default.SampleSettings)!;

        Assert.Equal("a", loaded.name);
        Assert.Equal(2.5f, loaded.speed);
        Assert.Equal(new[] { 3, 4 }, loaded.waves);
        Assert.Null(resources.LoadJson("Settings/Missing", SampleJson.Default.SampleSettings));
        // A name that climbs above the root gives null like a missing file, not an exception.
        Assert.Null(resources.LoadJson("../Settings/Sample", SampleJson.Default.SampleSettings));
    }

    [Fact]
    public void An_unknown_template_name_names_the_file_the_field_and_the_name()
    {
        var registry = new TemplateRegistry();
        registry.Register(new Template("Footman", w => w.CreateObject("Footman")));

        // The file and field only label the error; the successful lookup below passes arbitrary
        // ones.
        var e = Assert.Throws<ContentException>(() => registry.Resolve("Archer", "Levels/Level1.json", "units[2].template"));

        Assert.Equal("Levels/Level1.json: units[2].template: unknown template 'Archer'", e.Message);
        Assert.Equal("Footman", registry.Resolve("Footman", "f", "x").Name);
    }
}
