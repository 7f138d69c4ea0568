using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>Saves what has been drawn so far this frame, interface included.</summary>
public static class Screenshot
{
    /// <summary>
    /// Call between BeginDrawing and EndDrawing, after the last draw; writes a PNG. A file that cannot be written
    /// whole (a full disk) is removed and the error thrown: a screenshot asked for is never an empty file.
    /// </summary>
    public static unsafe void SaveFrame(string path)
    {
        // The 2D layer is still in rlgl's batch until it is flushed; without this it would be missing.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var image = LoadImageFromScreen();
        byte[] png;
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new IOException($"{full}: the screenshot could not be encoded");
            try
            {
                png = new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                MemFree(data);
            }
        }
        finally
        {
            UnloadImage(image);
        }
        Write(full, png);
    }

    private static void Write(string full, byte[] png)
    {
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(png);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(full);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // What is left is cut short; the error below says the screenshot failed.
            }
            throw new IOException($"--screenshot: '{full}' could not be written ({e.Message})", e);
        }
    }
}
