namespace Tarvex.Engine.Raylib;

/// <summary>
/// Sorts the interface's items into runs that each need one shader: flat-coloured shapes (even runs) and
/// anything read from a texture, glyphs and pictures (odd runs). Painted run by run, an item still comes after
/// every earlier item it overlaps, so the screen is the same as painting in list order; items that do not overlap
/// are free to share a run. Under software GL a pixel of a flat shape is far cheaper through a shader that reads
/// no texture, and the runs keep the shader changes that this costs to a few.
/// </summary>
public sealed class PaintOrder
{
    // PERF: grown once and reused every frame.
    private (float X0, float Y0, float X1, float Y1)[] bounds = new (float, float, float, float)[64];
    private int[] runs = new int[64];
    private int segmentStart;

    /// <summary>Items added (skipped ones included) since <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The highest run of the current segment; -1 when it holds nothing to paint.</summary>
    public int LastRun { get; private set; } = -1;

    public void Clear()
    {
        Count = 0;
        segmentStart = 0;
        LastRun = -1;
    }

    /// <summary>Starts a new segment: what follows is painted after all that came before, whatever it overlaps.</summary>
    public void Barrier()
    {
        segmentStart = Count;
        LastRun = -1;
    }

    /// <summary>An item that paints nothing; it keeps its place so indices follow the draw list.</summary>
    public void Skip() => Push(-1, default);

    /// <summary>Adds an item covering the given rectangle (any one orientation of axes) and returns its run.</summary>
    public int Add(bool textured, float x0, float y0, float x1, float y1)
    {
        var kind = textured ? 1 : 0;
        var low = 0;
        for (var j = segmentStart; j < Count; j++)
        {
            var run = runs[j];
            if (run < 0) continue;
            var b = bounds[j];
            if (b.X0 >= x1 || x0 >= b.X1 || b.Y0 >= y1 || y0 >= b.Y1) continue;
            low = Math.Max(low, (run & 1) == kind ? run : run + 1);
        }
        if ((low & 1) != kind) low++;
        Push(low, (x0, y0, x1, y1));
        LastRun = Math.Max(LastRun, low);
        return low;
    }

    /// <summary>The run of item <paramref name="index"/>; -1 for a skipped one.</summary>
    public int RunOf(int index) => runs[index];

    private void Push(int run, (float, float, float, float) box)
    {
        if (Count == runs.Length)
        {
            Array.Resize(ref runs, Count * 2);
            Array.Resize(ref bounds, Count * 2);
        }
        runs[Count] = run;
        bounds[Count] = box;
        Count++;
    }
}
