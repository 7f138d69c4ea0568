using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvex.Content;
using Xunit;

namespace Tarvex.Game.Tests.Validation;

/// <summary>A throw-away copy of the shipped settings, levels and sounds, for breaking one thing at a time.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public ContentCopy()
    {
        Root = Directory.CreateTempSubdirectory("tarvex-content-").FullName;
        var shipped = GameBoot.FindContentRoot();
        foreach (var folder in new[] { "Settings", "Levels", "Sounds", "Texts", "Fonts" })
        {
            var from = Path.Combine(shipped, folder);
            Directory.CreateDirectory(Path.Combine(Root, folder));
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(Root, folder, Path.GetFileName(file)));
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public string Read(string relative) => File.ReadAllText(PathOf(relative));

    public void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), text);
    }

    /// <summary>Replaces one exact piece of a file's text, which must be there.</summary>
    public void Replace(string relative, string find, string replace)
    {
        var text = Read(relative);
        Assert.Contains(find, text);
        Write(relative, text.Replace(find, replace));
    }

    /// <summary>
    /// Sets the value at <paramref name="path"/> ("a.b[2].c") to the JSON <paramref name="json"/>; only the last
    /// member may be new (a misspelt one is then an unknown member, which the loaders refuse).
    /// </summary>
    public void Set(string relative, string path, string json)
    {
        var root = JsonNode.Parse(Read(relative), documentOptions: Lenient)!;
        var parts = path.Split('.');
        JsonNode node = root;
        for (var i = 0; i < parts.Length; i++)
        {
            var (name, indices) = Segment(parts[i]);
            var last = i == parts.Length - 1;
            if (indices.Count == 0 && last)
            {
                node.AsObject()[name] = JsonNode.Parse(json);
                break;
            }
            node = node[name] ?? throw new InvalidOperationException($"{relative} has no {path}");
            for (var k = 0; k < indices.Count; k++)
            {
                if (last && k == indices.Count - 1)
                {
                    node.AsArray()[indices[k]] = JsonNode.Parse(json);
                    break;
                }
                node = node[indices[k]]!;
            }
        }
        Write(relative, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static (string Name, List<int> Indices) Segment(string part)
    {
        var open = part.IndexOf('[');
        if (open < 0) return (part, []);
        var indices = new List<int>();
        foreach (var piece in part[open..].Split('[', StringSplitOptions.RemoveEmptyEntries)) indices.Add(int.Parse(piece.TrimEnd(']')));
        return (part[..open], indices);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
