/*
 * Turns the bytes of a sound JSON file into one damaged version, of the kind the caller asks for.
 * Byte flips and truncation work on the raw bytes and may leave text that no longer parses. The
 * other kinds parse the file, list every field and array item as a slot, change one drawn slot and
 * write the tree out again, so the result is still well-formed JSON with wrong content. All
 * choices come from the caller's Random, so the same seed and order of calls give the same damage.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvex.Game.Tests.Reliability;

internal enum Mutation
{
    ByteFlip,
    Truncate,
    DeleteField,
    DuplicateField,
    WrongType,
    HugeNumber,
    EmptyArray,
}

/// <summary>Damages a JSON file the ways files get damaged or mis-edited: one seeded draw per call.</summary>
internal static class ContentMutator
{
    /// <summary>
    /// Comments and trailing commas in the source are accepted here, but they do not survive into
    /// the rewritten output.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The list must hold more than one JSON kind, or the redraw loop for WrongType could run
    /// forever.
    /// </summary>
    private static readonly string[] OtherValues = ["\"text\"", "\"\"", "7", "-1", "1.5", "true", "null", "[]", "{}", "[1, \"a\"]", "{ \"x\": null }"];

    /// <summary>
    /// The first two lie one step outside the int range, and 1e39 is beyond what a float can hold.
    /// Parsed nodes keep the number's text, so the long ones reach the file unrounded.
    /// </summary>
    private static readonly string[] HugeNumbers =
        ["2147483648", "-2147483649", "4294967296", "1e39", "-1e39", "1.7976931348623157e308", "99999999999999999999", "-0.0", "3.4028236e38"];

    public static byte[] Apply(byte[] original, Mutation kind, Random random)
    {
        switch (kind)
        {
            case Mutation.ByteFlip:
            {
                var bytes = (byte[])original.Clone();
                var flips = random.Next(1, 4);
                // The mask runs from 1 to 255 and is never 0, so each flip changes its byte: mask
                // 0x20 turns 0x41 into 0x61. The input must not be empty.
                for (var i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                return bytes;
            }
            case Mutation.Truncate:
                // The kept length runs from 0 to one less than the full length, so the result may
                // be empty but is never the whole file.
                return original[..random.Next(original.Length)];
        }

        // The tree is parsed anew on each call, so one mutation cannot leak into the next.
        var root = JsonNode.Parse(original, documentOptions: Lenient)!;
        var slots = new List<(JsonNode Parent, string? Key, int Index, JsonNode? Value)>();
        Collect(root, slots);
        switch (kind)
        {
            case Mutation.DeleteField:
            {
                // Array items have no key, so this leaves only object fields to choose from.
                var fields = slots.FindAll(s => s.Key != null);
                var (parent, key, _, _) = fields[random.Next(fields.Count)];
                parent.AsObject().Remove(key!);
                return Encode(root);
            }
            case Mutation.DuplicateField:
            {
                var fields = slots.FindAll(s => s.Key != null);
                var chosen = fields[random.Next(fields.Count)];
                // The copy either repeats the value or contradicts it.
                var copy = random.Next(2) == 0 ? chosen.Value?.ToJsonString() ?? "null" : OtherValues[random.Next(OtherValues.Length)];
                return WriteWithDuplicate(root, chosen.Parent, chosen.Key!, copy);
            }
            case Mutation.WrongType:
            {
                var slot = slots[random.Next(slots.Count)];
                var kindNow = slot.Value?.GetValueKind() ?? JsonValueKind.Null;
                string replacement;
                // Draws again while the new value has the old one's kind: for 12, the draws 7, -1
                // and 1.5 are rejected and true is taken. JSON null parses to a C# null, hence the
                // separate branch. True and false are different kinds, so false may become true.
                do replacement = OtherValues[random.Next(OtherValues.Length)];
                while (JsonNode.Parse(replacement)?.GetValueKind() is { } k ? k == kindNow : kindNow == JsonValueKind.Null);
                Replace(slot, JsonNode.Parse(replacement));
                return Encode(root);
            }
            case Mutation.HugeNumber:
            {
                var numbers = slots.FindAll(s => s.Value?.GetValueKind() == JsonValueKind.Number);
                // A file without numbers gets the huge number in place of some other value.
                var pool = numbers.Count > 0 ? numbers : slots;
                Replace(pool[random.Next(pool.Count)], JsonNode.Parse(HugeNumbers[random.Next(HugeNumbers.Length)]));
                return Encode(root);
            }
            case Mutation.EmptyArray:
            {
                var arrays = slots.FindAll(s => s.Value is JsonArray { Count: > 0 });
                // A file without lists gets an empty list where some other value stood.
                var pool = arrays.Count > 0 ? arrays : slots;
                Replace(pool[random.Next(pool.Count)], new JsonArray());
                return Encode(root);
            }
        }
        throw new ArgumentOutOfRangeException(nameof(kind));
    }

    /// <summary>
    /// Walks depth first in document order, adding each parent's slot before those of its children,
    /// which keeps the seeded draws repeatable. Fields carry a key and index -1, items a null key
    /// and their index; the root itself is no slot.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int, JsonNode?)> slots)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj)
            {
                slots.Add((obj, key, -1, value));
                // A null value is listed as a slot, so it can be replaced, but it has nothing to
                // walk into.
                if (value != null) Collect(value, slots);
            }
        }
        else if (node is JsonArray array)
        {
            for (var i = 0; i < array.Count; i++)
            {
                slots.Add((array, null, i, array[i]));
                if (array[i] != null) Collect(array[i]!, slots);
            }
        }
    }

    /// <summary>
    /// The new value must not belong to a tree yet, since a JsonNode can have one parent only;
    /// callers pass freshly made nodes.
    /// </summary>
    private static void Replace((JsonNode Parent, string? Key, int Index, JsonNode? Value) slot, JsonNode? value)
    {
        if (slot.Key != null) slot.Parent.AsObject()[slot.Key] = value;
        else slot.Parent.AsArray()[slot.Index] = value;
    }

    private static byte[] Encode(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString());

    /// <summary>
    /// A JsonObject cannot hold one key twice, so the duplicate is added while writing instead of
    /// in the tree.
    /// </summary>
    private static byte[] WriteWithDuplicate(JsonNode root, JsonNode target, string key, string copy)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            Write(writer, root, target, key, copy);
        }
        // The writer buffers its output, so the stream is read only after the using block has
        // flushed it.
        return stream.ToArray();
    }

    private static void Write(Utf8JsonWriter writer, JsonNode? node, JsonNode target, string key, string copy)
    {
        switch (node)
        {
            case JsonObject obj:
                writer.WriteStartObject();
                foreach (var (k, v) in obj)
                {
                    writer.WritePropertyName(k);
                    Write(writer, v, target, key, copy);
                    // The object is matched by reference, so a field of the same name elsewhere is
                    // not doubled. With key a and copy 7, {"a":1,"b":2} becomes
                    // {"a":1,"a":7,"b":2}.
                    if (!ReferenceEquals(obj, target) || k != key) continue;
                    writer.WritePropertyName(k);
                    writer.WriteRawValue(copy);
                }
                writer.WriteEndObject();
                break;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (var item in array) Write(writer, item, target, key, copy);
                writer.WriteEndArray();
                break;
            case null:
                writer.WriteNullValue();
                break;
            default:
                node.WriteTo(writer);
                break;
        }
    }
}
