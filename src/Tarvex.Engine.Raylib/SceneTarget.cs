using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// An off-screen picture the 3D view is drawn into, at a share of the window's size, and then laid over the
/// window (scaled up, smoothly) before the interface is painted at full size on top.
/// PERF: under software GL a frame costs what its pixels cost; a 3D view at half the width and height fills a
/// quarter of the pixels. The picture is also kept while nothing in the world moves (a paused game), so such a
/// frame only lays it over the window again and paints the interface.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D texture;
    private bool loaded;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether the picture holds a drawn view (it is dropped when its size changes).</summary>
    public bool HasPicture { get; private set; }

    /// <summary>Starts drawing into a picture of <paramref name="width"/> x <paramref name="height"/> pixels, cleared to <paramref name="background"/>.</summary>
    public void Begin(int width, int height, RlColor background)
    {
        if (!loaded || width != Width || height != Height)
        {
            Release();
            texture = LoadRenderTexture(width, height);
            SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            loaded = true;
            Width = width;
            Height = height;
        }
        BeginTextureMode(texture);
        ClearBackground(background);
    }

    public void End()
    {
        EndTextureMode();
        HasPicture = true;
    }

    /// <summary>Lays the picture over the whole window, replacing what is there.</summary>
    public void Show(int windowWidth, int windowHeight)
    {
        if (!HasPicture) return;
        Rlgl.DrawRenderBatchActive();
        // Blended surfaces left the picture's alpha below one where they lie; the picture replaces the window's
        // pixels rather than letting the clear colour through there.
        Rlgl.DisableColorBlend();
        // A render texture is stored bottom-up: drawn with a negative source height, it comes out upright.
        DrawTexturePro(texture.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws a one-pixel picture and lays it nowhere: the first use of every call the picture makes.</summary>
    public void WarmUp()
    {
        Begin(1, 1, RlColor.Blank);
        End();
        Show(0, 0);
        Release();
    }

    /// <summary>Forgets the picture: what it shows is out of date.</summary>
    public void Invalidate() => HasPicture = false;

    private void Release()
    {
        HasPicture = false;
        if (!loaded) return;
        loaded = false;
        if (IsWindowReady()) UnloadRenderTexture(texture);
    }

    public void Dispose() => Release();
}
