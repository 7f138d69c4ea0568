namespace Tarvex.Engine;

/// <summary>
/// One running game per data folder: an advisory lock on <c>tarvex.lock</c> in the folder, held while the game
/// runs and let go when the process ends in any way (the kernel drops it with the last handle).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tarvex.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream, string? failure = null)
    {
        this.stream = stream;
        Failure = failure;
    }

    /// <summary>True when the lock could not be taken for a reason other than another game holding it.</summary>
    public bool Unlocked => stream == null;

    /// <summary>Why the lock could not be taken (a lock file left by another user, a folder in its place, a read-only folder).</summary>
    public string? Failure { get; }

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it. When the lock cannot be taken for any other
    /// reason, an unlocked holder says why (<see cref="Failure"/>): the lock is what keeps a second game from
    /// writing over the first one's progress, so the caller must not save without it.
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
            return new DataFolderLock(null, Directory.Exists(path) ? $"'{path}' is a folder" : e.Message);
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
