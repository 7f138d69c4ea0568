using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>Saves what has been drawn so far this frame, interface included.</summary>
public static class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after the last draw; writes a PNG.</summary>
    public static void SaveFrame(string path)
    {
        // The 2D layer is still in rlgl's batch until it is flushed; without this it would be missing.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, full)) throw new IOException($"{full}: screenshot not written");
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
