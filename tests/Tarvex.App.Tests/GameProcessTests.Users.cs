/*
 * Runs the game as an unprivileged user over files that belong to root, and checks that it plays
 * on, explains itself in one line and changes nothing. Each row makes a different thing
 * unreachable: the save, the whole data folder or the lock file. The test prepares the files as
 * root, hands some over with Chown, then wraps the command built by Game in setpriv and runs it
 * through RunToEnd. Being root, the test can still read everything back afterwards.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Xunit;

namespace Tarvex.App.Tests;

/// <summary>A table of cases that play another user's files: run as root (which can become that user), else skipped.</summary>
public sealed class AsAnotherUserTheoryAttribute : TheoryAttribute
{
    public AsAnotherUserTheoryAttribute()
    {
        // A Skip text set while the attribute is constructed makes xunit report the test as
        // skipped; leaving it null lets the test run.
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv")) Skip = "Needs root and setpriv, to run the game as the user nobody over root's files.";
    }
}

public sealed partial class GameProcessTests
{
    private const int Nobody = 65534;

    /// <summary>
    /// The second column picks the branch taken in the test and also names the data folder. {save}
    /// and {lock} stand for paths known only once the test's folder exists.
    /// </summary>
    public static TheoryData<string, string, string> OtherUsersFiles() => new()
    {
        { "save left by a root run (mode 0600)", "save", "tarvex: Preferences file '{save}' could not be read (Access to the path '{save}' is denied.); it is left as it is and nothing is saved in this run." },
        { "data folder of another user (mode 0700)", "folder", "tarvex: Preferences file '{save}' could not be read (Access to the path '{save}' is denied.); it is left as it is and nothing is saved in this run (the data folder's lock cannot be taken (Access to the path '{lock}' is denied.))." },
        { "lock file left by a root run (mode 0600)", "lock", "tarvex: Progress will not be saved: the data folder's lock cannot be taken (Access to the path '{lock}' is denied.)." },
    };

    [AsAnotherUserTheory]
    [MemberData(nameof(OtherUsersFiles))]
    [SupportedOSPlatform("linux")]
    public void Files_of_another_user_are_left_as_they_are_and_the_game_says_why_in_one_line(string row, string whose, string says)
    {
        // The user the game runs as must reach the test's folder.
        File.SetUnixFileMode(dir, (UnixFileMode)Convert.ToInt32("755", 8));
        var data = Directory.CreateDirectory(Path.Combine(dir, whose)).FullName;
        var save = Path.Combine(data, "preferences.json");
        var lockFile = Path.Combine(data, Engine.DataFolderLock.FileName);
        File.WriteAllText(save, Saved);
        File.WriteAllText(save + ".bak", Saved);
        // In the folder row the folder stays root's, so mode 0700 set below shuts the game out of
        // everything inside it.
        if (whose != "folder") Chown(data);
        // Only the lock file may be out of reach in this row, so the save and its backup change
        // owner while the lock file, created by root, does not.
        if (whose == "lock")
        {
            Chown(save);
            Chown(save + ".bak");
            File.WriteAllText(lockFile, "");
            File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        File.SetUnixFileMode(whose == "folder" ? data : save, whose == "folder" ? (UnixFileMode)Convert.ToInt32("700", 8) : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var game = Game(data, "--headless", "--autoplay", "--levels", "1");
        var start = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Clearing the supplementary groups matters: a group inherited from root could still open
        // the files.
        foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", game.FileName }) start.ArgumentList.Add(a);
        foreach (var a in game.ArgumentList) start.ArgumentList.Add(a);
        // The inherited HOME would be root's.
        start.Environment["HOME"] = Path.Combine(dir, "nobody");

        var run = RunToEnd(start);

        Assert.True(run.Code == 0, $"{row}: exit {run.Code}\n{run.Error}");
        Assert.Single(WonLine().Matches(run.Output));
        Assert.Equal(says.Replace("{save}", save).Replace("{lock}", lockFile), run.Error.Trim());
        Assert.Equal(Saved, File.ReadAllText(save));
        Assert.Equal(Saved, File.ReadAllText(save + ".bak"));
        // The game won a level, yet level 2 and 300 gold remain, so the win was not written.
        Assert.Equal((2, 300), Progress(data));
    }

    private static void Chown(string path)
    {
        using var chown = Process.Start("chown", [$"{Nobody}:{Nobody}", path])!;
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }
}
