using System.Buffers;
using System.Text.Json;
using Tarvex.Engine;

namespace Tarvex.Sdk;

/// <summary>One analytics event as it was sent: its name, its parameters in order, and the game time.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters, double Time);

/// <summary>
/// A local stand-in for the analytics SDK: events are buffered on report and appended to analytics.jsonl
/// in the data folder when sent. Nothing leaves the machine.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly World world;
    private readonly List<AnalyticsEvent> buffer = new();
    private readonly List<AnalyticsEvent> sent = new();

    private AnalyticsSdk(World world) => this.world = world;

    /// <summary>The world's analytics reporter, created on first use.</summary>
    public static AnalyticsSdk For(World world) => world.GetService(static w => new AnalyticsSdk(w));

    /// <summary>Every event sent so far in this run, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Sent => sent;

    /// <summary>Buffers an event; parameter values are int, long, float, double, bool or text.</summary>
    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var copy = new List<KeyValuePair<string, object>>(parameters.Count);
        foreach (var p in parameters)
        {
            if (TypeName(p.Value) == null) throw new ArgumentException($"Analytics parameter '{p.Key}' has an unsupported type {p.Value?.GetType().Name ?? "null"}.", nameof(parameters));
            copy.Add(p);
        }
        buffer.Add(new AnalyticsEvent(name, copy, world.Clock.Time));
    }

    /// <summary>Writes the buffered events at once, one JSON object a line.</summary>
    public void SendNow()
    {
        if (buffer.Count == 0) return;
        foreach (var e in buffer)
        {
            SdkEnvironment.AppendLine(world, FileName, Serialize(e));
            sent.Add(e);
        }
        buffer.Clear();
    }

    private static ReadOnlySpan<byte> Serialize(AnalyticsEvent e)
    {
        var output = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(output))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in e.Parameters)
            {
                w.WriteStartObject(key);
                w.WriteString("type", TypeName(value));
                w.WritePropertyName("value");
                switch (value)
                {
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    case float f: w.WriteNumberValue(f); break;
                    case double d: w.WriteNumberValue(d); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    default: w.WriteStringValue((string)value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteNumber("time", Math.Round(e.Time, 4));
            w.WriteEndObject();
        }
        return output.WrittenSpan;
    }

    private static string? TypeName(object? value) => value switch
    {
        int => "int",
        long => "long",
        float => "float",
        double => "double",
        bool => "bool",
        string => "string",
        _ => null,
    };
}
