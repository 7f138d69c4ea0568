using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Paints the interface draw list over the 3D frame. Items come in screen pixels with the origin at the
/// bottom-left; raylib draws from the top-left, so every item is flipped once, here, and drawn about its
/// centre so that a turned element turns about the point the hit test uses.
/// </summary>
public sealed class CanvasPainter : IDisposable
{
    /// <summary>Faux bold for bold runs: a second pass offset by this share of the font size.</summary>
    public const float BoldOffset = 0.035f;

    private readonly FontAtlas? font;
    private readonly TextureCache textures;
    private readonly TextLayout layout = new();
    // PERF: the draw list and the measure delegate are reused every frame.
    private readonly List<UiDrawItem> items = new();
    private readonly List<UiDrawItem> hiddenLabels = new();
    private bool prepared, hasCanvases;
    private readonly TextLayout.Measure measure;
    private RlColor[] runColors = new RlColor[8];
    private readonly PaintOrder order = new();
    private (Texture2D, Rectangle) shapesBefore;
    // PERF: what the last paint showed, to tell a frame that would show the same interface; kept and reused.
    private readonly List<Painted> painted = new();

    public CanvasPainter(FontAtlas? font, Log log)
    {
        this.font = font;
        textures = new TextureCache(log);
        measure = MeasureRun;
    }

    /// <summary>Draws a scene view's piece of the world through its camera; the window's renderer plugs in its scene renderer.</summary>
    public Action<World, Camera, Transform>? SceneViews { get; set; }

    /// <summary>The interface font; null when the built-in pixel font stands in.</summary>
    public FontAtlas? Font => font;

    /// <summary>Items painted by the last <see cref="Paint"/>, in painting order.</summary>
    public IReadOnlyList<UiDrawItem> LastItems => items;

    /// <summary>Lists what the interface draws this frame, without touching a pixel; <see cref="Paint"/> lists it itself when this was not called.</summary>
    public void Prepare(World world)
    {
        prepared = true;
        var canvases = world.FindService<CanvasSystem>();
        hasCanvases = canvases != null;
        if (canvases == null)
        {
            items.Clear();
            hiddenLabels.Clear();
            return;
        }
        canvases.BuildDrawList(items, hiddenLabels);
    }

    /// <summary>
    /// Whether the prepared draw list shows what the last <see cref="Paint"/> showed: the same items in the same
    /// places, colours, texts and shapes. A window onto the world is never the same (what it shows moves).
    /// </summary>
    public bool SameAsPainted()
    {
        if (!prepared || items.Count != painted.Count) return false;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Kind == UiDrawKind.Scene || !painted[i].Shows(items[i])) return false;
        }
        return true;
    }

    public void Paint(World world)
    {
        if (!prepared) Prepare(world);
        prepared = false;
        painted.Clear();
        // Room for as many as the draw list has room for: it grows only where the draw list itself grew.
        if (painted.Capacity < items.Capacity) painted.Capacity = items.Capacity;
        for (var i = 0; i < items.Count; i++) painted.Add(new Painted(items[i]));
        if (!hasCanvases) return;
        var screenHeight = world.Screen.Height;
        if (font == null)
        {
            for (var i = 0; i < items.Count; i++)
            {
                if (!Paints(items[i])) continue;
                if (items[i].Kind == UiDrawKind.Scene) PaintScene(world, items[i], screenHeight);
                else PaintItem(world, items[i], screenHeight);
            }
        }
        else
        {
            PaintInRuns(world, screenHeight);
        }
        for (var i = 0; font != null && i < hiddenLabels.Count; i++) LaidOut(hiddenLabels[i]);
    }

    private static bool Paints(in UiDrawItem item) =>
        item.Color.A > 0.001f && (item.Kind != UiDrawKind.Image || (item.Size.X > 0 && item.Size.Y > 0));

    // Flat shapes through the flat shader, glyphs and pictures through the atlas's, in as few runs as overlaps
    // allow; both read raylib's shapes texture from the atlas, so a run is one draw call.
    private void PaintInRuns(World world, int screenHeight)
    {
        order.Clear();
        shapesBefore = font!.BeginShapes();
        var start = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind == UiDrawKind.Scene && Paints(item))
            {
                order.Skip();
                PaintRuns(world, start, i, screenHeight);
                PaintScene(world, item, screenHeight);
                order.Barrier();
                start = i + 1;
            }
            else if (!Paints(item) || !Bounds(item, screenHeight, out var x0, out var y0, out var x1, out var y1))
            {
                order.Skip();
            }
            else
            {
                order.Add(item.Kind == UiDrawKind.Text || item.Image?.Sprite?.Shape == SpriteShape.Texture, x0, y0, x1, y1);
            }
        }
        PaintRuns(world, start, items.Count, screenHeight);
        FontAtlas.EndShapes(shapesBefore);
        EndShaderMode();
    }

    private void PaintRuns(World world, int from, int to, int screenHeight)
    {
        for (var run = 0; run <= order.LastRun; run++)
        {
            var begun = false;
            for (var i = from; i < to; i++)
            {
                if (order.RunOf(i) != run) continue;
                if (!begun)
                {
                    BeginShaderMode((run & 1) == 0 ? font!.FlatShader : font!.Shader);
                    begun = true;
                }
                PaintItem(world, items[i], screenHeight);
            }
        }
    }

    private void PaintItem(World world, in UiDrawItem item, int screenHeight)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(item.Center.X, screenHeight - item.Center.Y, 0);
        // The engine turns counter-clockwise with y up, which is clockwise-negative once y points down.
        if (item.Rotation != 0) Rlgl.Rotatef(-item.Rotation, 0, 0, 1);
        if (item.Kind == UiDrawKind.Image) PaintImage(world, item);
        else if (item.Text is Text text) PaintText(text, item);
        Rlgl.PopMatrix();
    }

    /// <summary>What an item can paint over, in raylib pixels (y down), with a pixel to spare; false when it paints nothing.</summary>
    private bool Bounds(in UiDrawItem item, int screenHeight, out float x0, out float y0, out float x1, out float y1)
    {
        float left, top, right, bottom;
        if (item.Kind == UiDrawKind.Text)
        {
            x0 = y0 = x1 = y1 = 0;
            var glyphs = LaidOut(item);
            if (glyphs == null || glyphs.Quads.Count == 0) return false;
            (left, top, right, bottom) = glyphs.Extent;
        }
        else
        {
            left = -item.Size.X / 2;
            right = item.Size.X / 2;
            top = -item.Size.Y / 2;
            bottom = item.Size.Y / 2;
            if (item.Image?.Sprite is { Shape: SpriteShape.Icon } icon)
            {
                // An icon's shapes are laid on a square as wide as the element's shorter side, and may reach past it.
                var side = MathF.Min(item.Size.X, item.Size.Y);
                var (ux0, uy0, ux1, uy1) = IconPainter.Extent(icon.Vector);
                left = MathF.Min(left, ux0 * side);
                right = MathF.Max(right, ux1 * side);
                top = MathF.Min(top, -uy1 * side);
                bottom = MathF.Max(bottom, -uy0 * side);
            }
        }
        float mx = (left + right) / 2, my = (top + bottom) / 2, hx = (right - left) / 2 + 1, hy = (bottom - top) / 2 + 1;
        if (item.Rotation != 0)
        {
            var a = -item.Rotation * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(a);
            (mx, my) = (mx * cos - my * sin, mx * sin + my * cos);
            (hx, hy) = (MathF.Abs(cos) * hx + MathF.Abs(sin) * hy, MathF.Abs(sin) * hx + MathF.Abs(cos) * hy);
        }
        var cx = item.Center.X + mx;
        var cy = screenHeight - item.Center.Y + my;
        x0 = cx - hx;
        x1 = cx + hx;
        y0 = cy - hy;
        y1 = cy + hy;
        return true;
    }

    private void PaintScene(World world, in UiDrawItem item, int screenHeight)
    {
        var view = item.SceneView!;
        if (view.Camera is not Camera camera || view.Root is not Transform root || SceneViews == null) return;
        var w = (int)MathF.Round(item.Size.X);
        var h = (int)MathF.Round(item.Size.Y);
        if (w <= 0 || h <= 0) return;
        var left = (int)MathF.Round(item.Center.X - w / 2f);
        var bottom = (int)MathF.Round(item.Center.Y - h / 2f);
        Rlgl.DrawRenderBatchActive();
        if (font != null)
        {
            FontAtlas.EndShapes(shapesBefore);
            EndShaderMode();
        }
        // The rectangle alone: cleared to the view's colour (and a fresh depth), then the world through the camera.
        BeginScissorMode(left, screenHeight - bottom - h, w, h);
        var c = item.Color;
        Rlgl.ClearColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.Viewport(left, bottom, w, h);
        camera.AspectOverride = (float)w / h;
        SceneViews(world, camera, root);
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        EndScissorMode();
        Rlgl.DisableBackfaceCulling();
        // The runs after the view set their own shader.
        font?.BeginShapes();
    }

    private void PaintImage(World world, in UiDrawItem item)
    {
        var w = item.Size.X;
        var h = item.Size.Y;
        var rect = new Rectangle(-w / 2, -h / 2, w, h);
        var color = RaylibConvert.ToRl(item.Color);
        var sprite = item.Image?.Sprite;
        switch (sprite?.Shape)
        {
            case null:
            case SpriteShape.Rectangle:
                DrawRectangleRec(rect, color);
                break;
            case SpriteShape.RoundedRectangle:
                var radius = sprite.CornerRadius * MathF.Min(item.Scale.X, item.Scale.Y);
                Shapes.RoundedRectangle(rect, radius, color);
                break;
            case SpriteShape.Circle:
                Shapes.Ellipse(Vector2.Zero, w / 2, h / 2, color);
                break;
            case SpriteShape.Icon:
                IconPainter.Paint(sprite.Vector, rect, item.Color);
                break;
            case SpriteShape.Texture:
                var texture = textures.Get(world, sprite.TexturePath ?? sprite.Name);
                if (texture is Texture2D t)
                {
                    DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0, color);
                }
                else
                {
                    DrawRectangleRec(rect, color);
                }
                break;
        }
    }

    private void PaintText(Text text, in UiDrawItem item)
    {
        var runs = text.Runs;
        if (runs.Count == 0) return;
        var size = text.ShownFontSize * item.Scale.Y;
        if (size < 1f) return;
        var w = item.Size.X;
        var h = item.Size.Y;
        var outline = text.OutlineWidth * item.Scale.Y;
        if (font != null)
        {
            PaintCached(text, item, runs, size, outline);
            return;
        }
        layout.Build(runs, size, w, measure);
        var lineHeight = size * TextLayout.LineSpacing;
        var top = VerticalStart(text.Alignment, -h / 2, h, size + lineHeight * (layout.LineCount - 1));
        if (outline <= 0.25f)
        {
            PaintRuns(text, item, runs, size, lineHeight, top, w, Vector2.Zero, default, false);
            return;
        }
        var outlineColor = RaylibConvert.ToRl(text.OutlineColor, item.Alpha);
        // The built-in pixel font has no field: eight offset copies under the glyphs stand in for the outline.
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline;
            PaintRuns(text, item, runs, size, lineHeight, top, w, offset, outlineColor, true);
        }
        PaintRuns(text, item, runs, size, lineHeight, top, w, Vector2.Zero, default, false);
    }

    // PERF: a label is laid out into glyph quads when its text, size, box or outline changes, not every frame;
    // a frame only sends the kept quads, in the colours of the frame (fades and tints change them).
    private void PaintCached(Text text, in UiDrawItem item, IReadOnlyList<TextRun> runs, float size, float outline)
    {
        var glyphs = LaidOut(text, item, runs, size, outline);
        if (runColors.Length < runs.Count) runColors = new RlColor[Math.Max(runs.Count, runColors.Length * 2)];
        for (var r = 0; r < runs.Count; r++) runColors[r] = RaylibConvert.ToRl(item.ColorFor(runs[r]));
        font!.DrawQuads(glyphs.Quads, runColors.AsSpan(0, runs.Count));
    }

    /// <summary>A label item's kept glyphs, laid out first if they are not yet; null when it shows no text at its size.</summary>
    private LabelGlyphs? LaidOut(in UiDrawItem item)
    {
        if (item.Text is not Text text || text.Runs.Count == 0) return null;
        var size = text.ShownFontSize * item.Scale.Y;
        return size < 1f ? null : LaidOut(text, item, text.Runs, size, text.OutlineWidth * item.Scale.Y);
    }

    private LabelGlyphs LaidOut(Text text, in UiDrawItem item, IReadOnlyList<TextRun> runs, float size, float outline)
    {
        var glyphs = text.PaintCache as LabelGlyphs;
        if (glyphs == null)
        {
            glyphs = new LabelGlyphs();
            text.PaintCache = glyphs;
        }
        if (!glyphs.Holds(text, size, item.Size, outline)) LayOut(glyphs, text, runs, size, item.Size, outline);
        return glyphs;
    }

    private void LayOut(LabelGlyphs glyphs, Text text, IReadOnlyList<TextRun> runs, float size, Vector2 box, float outline)
    {
        glyphs.Keep(text, size, box, outline);
        var quads = glyphs.Quads;
        quads.Clear();
        layout.Build(runs, size, box.X, measure);
        var lineHeight = size * TextLayout.LineSpacing;
        var top = VerticalStart(text.Alignment, -box.Y / 2, box.Y, size + lineHeight * (layout.LineCount - 1));
        // The atlas draws each glyph's outline in the glyph's own quad, faded with the fill's alpha.
        var outlineColor = RaylibConvert.ToRl(text.OutlineColor);
        var reach = outline > 0.25f ? outline : 0f;
        var pieces = layout.Pieces;
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            if (piece.IsSpace) continue;
            var run = runs[piece.Run];
            var left = HorizontalStart(text.Alignment, -box.X / 2, box.X, layout.LineWidths[piece.Line]);
            var position = new Vector2(left + piece.X, top + piece.Line * lineHeight);
            var span = run.Text.AsSpan(piece.Start, piece.Length);
            font!.AddQuads(span, position, size, outlineColor, reach, piece.Run, quads);
            if (run.Bold) font.AddQuads(span, position + new Vector2(size * BoldOffset, 0), size, outlineColor, reach, piece.Run, quads);
        }
        glyphs.Measure();
    }

    /// <summary>A label's glyph quads and what they were laid out for.</summary>
    private sealed class LabelGlyphs
    {
        private string? value;
        private bool richText;
        private float size, outline;
        private Vector2 box;
        private TextAlignment alignment;
        private Color outlineColor;

        public List<FontAtlas.GlyphQuad> Quads { get; } = new();

        /// <summary>The rectangle the quads cover, about the label's centre (raylib pixels, y down).</summary>
        public (float Left, float Top, float Right, float Bottom) Extent { get; private set; }

        public void Measure()
        {
            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            foreach (var q in Quads)
            {
                left = MathF.Min(left, q.Left);
                top = MathF.Min(top, q.Top);
                right = MathF.Max(right, q.Right);
                bottom = MathF.Max(bottom, q.Bottom);
            }
            Extent = (left, top, right, bottom);
        }

        public bool Holds(Text text, float fontSize, Vector2 size, float outlineWidth) =>
            ReferenceEquals(value, text.Value) && richText == text.RichText && this.size == fontSize && box == size &&
            outline == outlineWidth && alignment == text.Alignment && outlineColor == text.OutlineColor;

        public void Keep(Text text, float fontSize, Vector2 size, float outlineWidth)
        {
            value = text.Value;
            richText = text.RichText;
            this.size = fontSize;
            box = size;
            outline = outlineWidth;
            alignment = text.Alignment;
            outlineColor = text.OutlineColor;
        }
    }

    private void PaintRuns(Text text, in UiDrawItem item, IReadOnlyList<TextRun> runs, float size, float lineHeight, float top,
        float width, Vector2 offset, RlColor outlineColor, bool isOutline)
    {
        var pieces = layout.Pieces;
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            if (piece.IsSpace) continue;
            var run = runs[piece.Run];
            var left = HorizontalStart(text.Alignment, -width / 2, width, layout.LineWidths[piece.Line]);
            var position = new Vector2(left + piece.X, top + piece.Line * lineHeight) + offset;
            var color = isOutline ? outlineColor : RaylibConvert.ToRl(item.ColorFor(run));
            var span = run.Text.AsSpan(piece.Start, piece.Length);
            BuiltInFont.Draw(span, position, size, color);
            if (run.Bold) BuiltInFont.Draw(span, position + new Vector2(size * BoldOffset, 0), size, color);
        }
    }

    private float MeasureRun(ReadOnlySpan<char> text, float size, bool bold)
    {
        var w = font != null ? font.MeasureWidth(text, size) : BuiltInFont.Measure(text, size);
        return bold ? w + size * BoldOffset : w;
    }

    private static float HorizontalStart(TextAlignment a, float left, float width, float lineWidth) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => left,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => left + width - lineWidth,
        _ => left + (width - lineWidth) / 2,
    };

    // y grows downwards here: "upper" is the smallest y.
    private static float VerticalStart(TextAlignment a, float top, float height, float blockHeight) => a switch
    {
        TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => top,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => top + height - blockHeight,
        _ => top + (height - blockHeight) / 2,
    };

    public void Dispose() => textures.Dispose();

    /// <summary>One painted item and the parts of its graphic that change what it shows.</summary>
    private readonly struct Painted(UiDrawItem item)
    {
        private readonly UiDrawItem item = item;
        private readonly string? text = item.Text?.Value;
        private readonly float fontSize = item.Text?.FontSize ?? 0f;
        private readonly float outlineWidth = item.Text?.OutlineWidth ?? 0f;
        private readonly Color outline = item.Text?.OutlineColor ?? default;
        private readonly TextAlignment alignment = item.Text?.Alignment ?? default;
        private readonly Sprite? sprite = item.Image?.Sprite;

        public bool Shows(in UiDrawItem now)
        {
            var t = now.Text;
            return now.Kind == item.Kind && ReferenceEquals(now.Graphic, item.Graphic) && now.Center == item.Center &&
                now.Size == item.Size && now.Rotation == item.Rotation && now.Scale == item.Scale && now.Color == item.Color &&
                now.Alpha == item.Alpha && ReferenceEquals(now.Image?.Sprite, sprite) &&
                (t == null || (ReferenceEquals(t.Value, text) && t.FontSize == fontSize && t.OutlineWidth == outlineWidth &&
                    t.OutlineColor == outline && t.Alignment == alignment));
        }
    }
}
