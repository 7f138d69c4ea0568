using System.Buffers.Binary;
using Tarvex.Engine;

namespace Tarvex.Tools.SoundSynth;

/// <summary>
/// Writes mono 16-bit sound as QOA, a fifth the size of the WAV it replaces, for the long clips (music and
/// ambience). Each slice tries every scale factor and keeps the one with the least squared error, so the output
/// depends only on the samples: the same wave always makes the same bytes.
/// </summary>
internal static class QoaWriter
{
    private static readonly int[] Reciprocals = MakeReciprocals();

    // Maps a residual divided by the scale (clamped to -8..8) to its 3-bit code; the dequant table's order.
    private static readonly int[] Quantize = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];

    private static int[] MakeReciprocals()
    {
        var r = new int[16];
        for (var s = 0; s < 16; s++) r[s] = ((1 << 16) + QoaFile.ScaleFactors[s] - 1) / QoaFile.ScaleFactors[s];
        return r;
    }

    public static byte[] Encode(short[] samples, int sampleRate)
    {
        var frames = (samples.Length + QoaFile.FrameLength - 1) / QoaFile.FrameLength;
        var slicesTotal = (samples.Length + QoaFile.SliceLength - 1) / QoaFile.SliceLength;
        var bytes = new byte[8 + frames * (8 + 16) + slicesTotal * 8];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, QoaFile.Magic);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)samples.Length);
        var history = new int[4];
        int[] weights = [0, 0, -(1 << 13), 1 << 14];
        var at = 8;
        for (var frameStart = 0; frameStart < samples.Length; frameStart += QoaFile.FrameLength)
        {
            var frameSamples = Math.Min(QoaFile.FrameLength, samples.Length - frameStart);
            var slices = (frameSamples + QoaFile.SliceLength - 1) / QoaFile.SliceLength;
            var frameSize = 8 + 16 + slices * 8;
            var header = (1UL << 56) | ((ulong)(uint)sampleRate << 32) | ((ulong)(uint)frameSamples << 16) | (uint)frameSize;
            BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(at), header);
            ulong h = 0, w = 0;
            for (var i = 0; i < 4; i++)
            {
                h = (h << 16) | (ushort)history[i];
                w = (w << 16) | (ushort)weights[i];
            }
            BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(at + 8), h);
            BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(at + 16), w);
            at += 24;
            for (var start = frameStart; start < frameStart + frameSamples; start += QoaFile.SliceLength)
            {
                var length = Math.Min(QoaFile.SliceLength, frameStart + frameSamples - start);
                BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(at), EncodeSlice(samples, start, length, history, weights));
                at += 8;
            }
        }
        return bytes;
    }

    private static ulong EncodeSlice(short[] samples, int start, int length, int[] history, int[] weights)
    {
        var bestError = long.MaxValue;
        ulong bestSlice = 0;
        var bestHistory = new int[4];
        var bestWeights = new int[4];
        var h = new int[4];
        var w = new int[4];
        for (var scale = 0; scale < 16; scale++)
        {
            Array.Copy(history, h, 4);
            Array.Copy(weights, w, 4);
            var slice = (ulong)scale;
            long error = 0;
            for (var i = 0; i < length && error < bestError; i++)
            {
                var sample = samples[start + i];
                var predicted = QoaFile.Predict(h, w, 0);
                var residual = sample - predicted;
                var code = Quantize[Math.Clamp(Divide(residual, scale), -8, 8) + 8];
                var dequantized = QoaFile.Dequant[scale, code];
                var reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                // Large weights make the predictor ring: penalise them so no slice drifts into a click.
                var penalty = Math.Max(0, ((w[0] * w[0] + w[1] * w[1] + w[2] * w[2] + w[3] * w[3]) >> 18) - 0x8ff);
                long d = sample - reconstructed;
                error += d * d + (long)penalty * penalty;
                QoaFile.Update(h, w, 0, reconstructed, dequantized);
                slice = (slice << 3) | (uint)code;
            }
            if (error >= bestError) continue;
            bestError = error;
            bestSlice = slice << ((QoaFile.SliceLength - length) * 3);
            Array.Copy(h, bestHistory, 4);
            Array.Copy(w, bestWeights, 4);
        }
        Array.Copy(bestHistory, history, 4);
        Array.Copy(bestWeights, weights, 4);
        return bestSlice;
    }

    // Division by the scale factor through its reciprocal, rounded away from zero as the decoder's table expects.
    private static int Divide(int v, int scale)
    {
        var n = (v * Reciprocals[scale] + (1 << 15)) >> 16;
        return n + (Math.Sign(v) - Math.Sign(n));
    }
}
