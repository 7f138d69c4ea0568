using System.Buffers.Binary;

namespace Tarvex.Engine;

/// <summary>What a QOA file's header says: samples per channel, channels and rate (from its first frame).</summary>
public readonly record struct QoaHeader(int Samples, int Channels, int SampleRate)
{
    public float Seconds => SampleRate <= 0 ? 0f : (float)(Samples / (double)SampleRate);
}

/// <summary>
/// The "quite OK audio" format the music and ambience ship in: a lossy 16-bit codec of about 3.2 bits a sample
/// that raylib decodes and streams itself. This is its reader: the header for a clip's length and the content
/// check, and a full decoder so tests can listen to what ships. Frames of up to 5120 samples a channel, each
/// opening with the predictor's state, then slices of 20 samples: a 4-bit scale and twenty 3-bit residuals.
/// </summary>
public static class QoaFile
{
    public const uint Magic = 0x716f6166; // "qoaf"
    public const int SliceLength = 20;
    public const int SlicesPerFrame = 256;
    public const int FrameLength = SliceLength * SlicesPerFrame;

    public static readonly int[] ScaleFactors = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];
    private static readonly double[] DequantSteps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];

    /// <summary>The residual each 3-bit code stands for, per scale factor (the encoder uses the same table).</summary>
    public static readonly int[,] Dequant = MakeDequant();

    private static int[,] MakeDequant()
    {
        var table = new int[16, 8];
        for (var s = 0; s < 16; s++)
        {
            for (var q = 0; q < 8; q++) table[s, q] = (int)Math.Round(ScaleFactors[s] * DequantSteps[q], MidpointRounding.AwayFromZero);
        }
        return table;
    }

    /// <summary>Null when the bytes start with a QOA header and a first frame header, else what is wrong.</summary>
    public static string? ReadHeader(ReadOnlySpan<byte> bytes, out QoaHeader header)
    {
        header = default;
        if (bytes.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(bytes) != Magic) return "is not a QOA file";
        var samples = BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]);
        var frame = BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]);
        var channels = (int)(frame >> 56);
        var rate = (int)((frame >> 32) & 0xffffff);
        if (samples == 0 || samples > int.MaxValue) return "holds no sound";
        if (channels is < 1 or > 8) return $"has {channels} channels";
        if (rate == 0) return "has a sample rate of 0";
        header = new QoaHeader((int)samples, channels, rate);
        return null;
    }

    /// <summary>Reads only as far as the header; null when the file is missing or not QOA.</summary>
    public static string? Read(string path, out QoaHeader header)
    {
        header = default;
        try
        {
            using var stream = File.OpenRead(path);
            Span<byte> head = stackalloc byte[16];
            var n = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return ReadHeader(head[..n], out header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
    }

    /// <summary>Decodes the whole file into interleaved 16-bit samples; what is wrong otherwise (a cut-off frame...).</summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, out QoaHeader header, out short[] samples)
    {
        samples = [];
        var problem = ReadHeader(bytes, out header);
        if (problem != null) return problem;
        var channels = header.Channels;
        samples = new short[(long)header.Samples * channels];
        var history = new int[channels * 4];
        var weights = new int[channels * 4];
        var at = 8;
        var written = 0;
        while (written < header.Samples)
        {
            if (at + 8 > bytes.Length) return $"ends after {written} of its {header.Samples} samples";
            var frame = BinaryPrimitives.ReadUInt64BigEndian(bytes[at..]);
            at += 8;
            var frameChannels = (int)(frame >> 56);
            var frameSamples = (int)((frame >> 16) & 0xffff);
            var frameSize = (int)(frame & 0xffff);
            var slices = (frameSamples + SliceLength - 1) / SliceLength;
            if (frameChannels != channels) return $"changes its channel count at sample {written}";
            if (frameSamples == 0 || frameSamples > FrameLength || frameSize != 8 + channels * 16 + slices * channels * 8) return $"has a damaged frame at sample {written}";
            if (at - 8 + frameSize > bytes.Length) return $"ends inside the frame at sample {written}";
            for (var c = 0; c < channels; c++)
            {
                var h = BinaryPrimitives.ReadUInt64BigEndian(bytes[at..]);
                var w = BinaryPrimitives.ReadUInt64BigEndian(bytes[(at + 8)..]);
                at += 16;
                for (var i = 0; i < 4; i++)
                {
                    history[c * 4 + i] = (short)(h >> 48);
                    weights[c * 4 + i] = (short)(w >> 48);
                    h <<= 16;
                    w <<= 16;
                }
            }
            frameSamples = Math.Min(frameSamples, header.Samples - written);
            for (var start = 0; start < frameSamples; start += SliceLength)
            {
                for (var c = 0; c < channels; c++)
                {
                    var slice = BinaryPrimitives.ReadUInt64BigEndian(bytes[at..]);
                    at += 8;
                    var scale = (int)(slice >> 60);
                    var end = Math.Min(start + SliceLength, frameSamples);
                    for (var s = start; s < end; s++)
                    {
                        var predicted = Predict(history, weights, c * 4);
                        var residual = Dequant[scale, (int)((slice >> 57) & 7)];
                        var sample = Math.Clamp(predicted + residual, short.MinValue, short.MaxValue);
                        samples[(long)(written + s) * channels + c] = (short)sample;
                        Update(history, weights, c * 4, sample, residual);
                        slice <<= 3;
                    }
                }
            }
            written += frameSamples;
        }
        return null;
    }

    /// <summary>The predictor: four weights over the last four samples, at 1/8192.</summary>
    public static int Predict(int[] history, int[] weights, int o)
    {
        var p = 0;
        for (var i = 0; i < 4; i++) p += weights[o + i] * history[o + i];
        return p >> 13;
    }

    /// <summary>Moves the predictor on by one sample; the encoder must track it exactly as the decoder does.</summary>
    public static void Update(int[] history, int[] weights, int o, int sample, int residual)
    {
        var delta = residual >> 4;
        for (var i = 0; i < 4; i++) weights[o + i] += history[o + i] < 0 ? -delta : delta;
        history[o] = history[o + 1];
        history[o + 1] = history[o + 2];
        history[o + 2] = history[o + 3];
        history[o + 3] = sample;
    }
}
