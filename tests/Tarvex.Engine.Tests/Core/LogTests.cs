/*
 * Checks, against files in a temporary folder, that a log with a failing sink keeps serving its
 * other sinks, and that a record file stays bounded and can be appended to through two open
 * handles. A CaptureLogSink placed beside the failing sink shows what the rest of the log
 * received. xUnit builds a new instance for each test, so a test gets a folder of its own, and
 * Dispose removes it with its contents.
 */
using System.Text;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed class BrokenSink : ILogSink
    {
        public bool Broken { get; set; } = true;
        public int Lines { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (Broken) throw new IOException("No space left on device");
            Lines++;
        }

        public override string ToString() => "the broken sink";
    }

    [Fact]
    public void A_failing_sink_never_reaches_the_caller_and_is_told_once_per_spell_to_the_others()
    {
        var broken = new BrokenSink();
        var kept = new CaptureLogSink();
        var log = new Log();
        log.AddSink(broken);
        log.AddSink(kept);

        log.Error("save failed");
        log.Warning("again");

        // The notice stands before "save failed" because the broken sink failed on that very line;
        // "again" fails too but adds no second notice.
        Assert.Equal(["the broken sink failed (No space left on device); its lines are missing until it can write again.", "save failed", "again"],
            kept.Entries.Select(e => e.Message));
        broken.Broken = false;
        log.Info("back");
        broken.Broken = true;
        log.Info("gone again");
        // Writing "back" ended the first spell, so the failure on "gone again" is announced anew,
        // which makes two notices and one line written.
        Assert.Equal(2, kept.Entries.Count(e => e.Message.StartsWith("the broken sink failed", StringComparison.Ordinal)));
        Assert.Equal(1, broken.Lines);
    }

    [Fact]
    public void A_log_file_whose_place_is_taken_by_a_folder_costs_only_the_log_file()
    {
        var path = Path.Combine(dir, "tarvex.log");
        Directory.CreateDirectory(path);
        var kept = new CaptureLogSink();
        var log = new Log();
        using var file = new FileLogSink(path);
        log.AddSink(file);
        log.AddSink(kept);

        log.Warning("first");
        log.Warning("second");

        Assert.Equal(3, kept.Entries.Count);
        Assert.Contains(path, kept.Entries[0].Message);
    }

    [Fact]
    public void A_record_file_is_bounded_keeping_its_latest_lines_in_it_and_one_older_copy()
    {
        var path = Path.Combine(dir, "ads.jsonl");
        using var file = new AppendFile(path, maxBytes: 100);

        // Forty lines of 7 bytes are at least 280 bytes, more than two files of 100 can hold, so
        // the oldest lines have to go.
        for (var i = 0; i < 40; i++) file.AppendLine(Encoding.UTF8.GetBytes($"line {i:00}"));

        Assert.InRange(new FileInfo(path).Length, 1, 100);
        Assert.InRange(new FileInfo(file.RotatedPath).Length, 1, 100);
        var lines = File.ReadAllLines(file.RotatedPath).Concat(File.ReadAllLines(path)).ToList();
        Assert.Equal("line 39", lines[^1]);
        // The older copy is read first, so the two files together must form one unbroken run up to
        // 39; a line lost at a rotation would show as a gap.
        Assert.Equal(Enumerable.Range(40 - lines.Count, lines.Count).Select(i => $"line {i:00}"), lines);
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void Two_record_files_kept_open_on_one_path_append_after_each_other_s_lines()
    {
        var path = Path.Combine(dir, "ads.jsonl");
        using var first = new AppendFile(path, maxBytes: 1000);
        using var second = new AppendFile(path, maxBytes: 1000);

        first.AppendLine("a1"u8);
        second.AppendLine("b1"u8);
        // A handle that kept its own position from "a1" would put "a2" over "b1".
        first.AppendLine("a2"u8);

        Assert.Equal(["a1", "b1", "a2"], File.ReadAllLines(path));
    }
}
