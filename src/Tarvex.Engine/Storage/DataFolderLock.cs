namespace Tarvex.Engine;

/// <summary>
/// One running game per data folder: an advisory lock on <c>tarvex.lock</c> in the folder, held while the game
/// runs and let go when the process ends in any way (the kernel drops it with the last handle).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tarvex.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>True when the folder could not hold a lock file (read-only, full) and the game runs unlocked.</summary>
    public bool Unlocked => stream == null;

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it. A folder where no lock file can be made gives
    /// an unlocked holder: nothing can be saved there either, so two such runs cannot overwrite each other.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // On Unix FileShare.None is taken as flock(LOCK_EX | LOCK_NB): advisory, released with the handle.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path) && HeldByAnother(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    // The open failed on a file that is there. A shared open takes a shared lock: it fails too only while someone
    // holds the exclusive one; a file we may not open at all says UnauthorizedAccess instead.
    private static bool HeldByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => stream?.Dispose();
}
