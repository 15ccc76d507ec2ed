/*
 * Checks that a LogBook survives a disk that refuses its file or runs full: lines are lost from
 * the file but kept in memory, and writing resumes after a pause. OpenLog builds the log on a
 * SmallDisk, an in-memory disk whose free space and refusal the tests switch while the log is
 * open. Pause steps the world whose clock the log reads, so waiting is counted in frames, not in
 * real time. The tests then compare the text on the disk with what the log itself reports.
 */
using System.Reflection;
using System.Text;
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public sealed class LogBookTests : IDisposable
{
    /// <summary>
    /// Thrown by the disk and expected again in the log's notice, so both sides use the one
    /// constant.
    /// </summary>
    private const string NoSpace = "No space left on device";

    // The world steps the clock that the log under test reads; its own log goes to its own folder.
    private readonly TestWorld _world = new();

    /// <summary>
    /// A new Guid per test instance keeps the paths apart; SmallDisk uses the path only as a key.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pathmarch-tests", Guid.NewGuid().ToString("N"));

    private string LogPath => Path.Combine(_folder, LogBook.FileName);

    /// <summary>
    /// xUnit calls this after the test method, whose using declaration has by then closed the log,
    /// so the clock outlives its reader.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>A log in a folder that does not exist, its file opened on <paramref name="disk"/> through the engine's internal seam.</summary>
    private LogBook OpenLog(SmallDisk disk)
    {
        // The lookup needs exactly these parameter types on a non-public constructor. If the
        // signature changes, GetConstructor returns null and the test fails at Invoke, not at
        // compile time.
        var constructor = typeof(LogBook).GetConstructor(
            BindingFlags.Instance | BindingFlags.NonPublic,
            [typeof(string), typeof(bool), typeof(TimeState), typeof(Func<string, FileMode, Stream>)])!;
        return (LogBook)constructor.Invoke([_folder, false, _world.World.Clock, (Func<string, FileMode, Stream>)disk.Open]);
    }

    /// <summary>Files in memory on a disk of <see cref="FreeBytes"/>: a write that does not fit lands as far as it fits, then fails as on a full disk.</summary>
    private sealed class SmallDisk
    {
        private readonly Dictionary<string, MemoryStream> _files = new(StringComparer.Ordinal);

        /// <summary>
        /// One budget for all files on the disk. Writing over existing bytes uses it up as well,
        /// and nothing gives space back except a test that sets it.
        /// </summary>
        public long FreeBytes { get; set; }

        public bool OpenRefused { get; set; }

        public int Opens { get; private set; }

        public Stream Open(string path, FileMode mode)
        {
            // Counted before the refusal, so failed attempts are included.
            Opens++;
            if (OpenRefused)
            {
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            }

            // Create starts the file empty; any other mode keeps what is there. The new stream
            // begins at position 0 in either case, so whoever wants to append must seek to the end
            // first.
            if (mode == FileMode.Create || !_files.ContainsKey(path))
            {
                _files[path] = new MemoryStream();
            }

            // Buffered as a file stream is: bytes that failed to land are tried again when it is flushed or closed.
            return new BufferedStream(new DiskFile(this, _files[path]));
        }

        public string Text(string path) => _files.TryGetValue(path, out var file) ? Encoding.UTF8.GetString(file.ToArray()) : "";

        /// <summary>
        /// Text that ends in a line break yields an empty last element, which is why the expected
        /// lists end in "".
        /// </summary>
        public string[] Lines(string path) => Text(path).Split('\n');

        /// <summary>
        /// Holds a position of its own over content shared with later openings. Closing it leaves
        /// that content open, so the text can be read and the file opened again.
        /// </summary>
        private sealed class DiskFile(SmallDisk disk, MemoryStream content) : Stream
        {
            private long _position;

            public override bool CanRead => true;

            public override bool CanSeek => true;

            public override bool CanWrite => true;

            public override long Length => content.Length;

            public override long Position
            {
                get => _position;
                set => _position = value;
            }

            public override void Flush()
            {
            }

            public override int Read(byte[] buffer, int offset, int count)
            {
                content.Position = _position;
                var read = content.Read(buffer, offset, count);
                _position += read;
                return read;
            }

            public override long Seek(long offset, SeekOrigin origin) => _position = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => _position + offset,
                _ => content.Length + offset,
            };

            public override void SetLength(long value) => content.SetLength(value);

            public override void Write(byte[] buffer, int offset, int count)
            {
                // With 14 bytes to write and 4 free, 4 land, FreeBytes drops to 0 and the
                // exception follows. The smaller value never exceeds count, so the cast to int
                // loses nothing.
                var fits = (int)Math.Min(count, disk.FreeBytes);
                content.Position = _position;
                content.Write(buffer, offset, fits);
                _position += fits;
                disk.FreeBytes -= fits;
                if (fits < count)
                {
                    throw new IOException(NoSpace);
                }
            }
        }
    }

    private void Pause() => _world.Step(LogBook.ReopenPauseFrames);

    /// <summary>
    /// The two rows are the two ways to fail: the file opens but takes no bytes, or opening itself
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData(false, NoSpace)]
    [InlineData(true, "is denied")]
    public void A_log_file_that_cannot_be_written_at_start_costs_its_lines_only_and_is_opened_again_later(bool openRefused, string reason)
    {
        var disk = new SmallDisk { FreeBytes = 0, OpenRefused = openRefused };
        using var log = OpenLog(disk);

        log.Info("first");
        log.Warning("second");
        log.Error("third");
        // The line never reached the disk, yet the log can still be asked for it.
        Assert.True(log.Contains("third", LogLevel.Error));

        disk.FreeBytes = 10_000;
        disk.OpenRefused = false;
        Pause();
        log.Info("space again");

        // The file is read while the log is still open, so a written line must already have passed
        // through the buffer.
        var lines = disk.Lines(LogPath);
        Assert.StartsWith("[warning] ", lines[0], StringComparison.Ordinal);
        Assert.Contains("log lines could not be written", lines[0], StringComparison.Ordinal);
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
        Assert.Equal(["[info] space again", ""], lines[1..]);
    }

    [Fact]
    public void A_disk_that_fills_during_the_run_cuts_one_line_short_and_the_log_goes_on_on_a_line_of_its_own_once_there_is_room()
    {
        // Four whole lines of 14 bytes fit, and four bytes of the fifth.
        var disk = new SmallDisk { FreeBytes = 60 };
        using var log = OpenLog(disk);

        for (var i = 1; i <= 9; i++)
        {
            log.Info($"line {i}");
        }

        Assert.Equal(9, log.Count("line ", LogLevel.Info));
        // Five lines fail to land whole, but the failure is announced once.
        Assert.Equal(1, log.Count("cannot be written", LogLevel.Warning));

        disk.FreeBytes = 10_000;
        // There is room again, but the pause has not passed, so this line is kept in memory only
        // and adds to the number of lost ones.
        log.Info("too soon");
        Pause();
        log.Info("back");

        // Lost: the torn fifth line, lines six to nine, the warning that writing failed and the line written too soon.
        var lines = disk.Lines(LogPath);
        // The torn piece must stand alone. Bytes that the old stream still held and wrote late
        // would show up here, and so would a notice put on the same line.
        Assert.Equal(["[info] line 1", "[info] line 2", "[info] line 3", "[info] line 4", "[inf"], lines[..5]);
        // The 7 is made up of 1 torn line, 4 more lines, 1 warning and 1 line written too soon.
        Assert.StartsWith($"[warning] 7 log lines could not be written to '{LogPath}' ({NoSpace})", lines[5], StringComparison.Ordinal);
        Assert.Equal(["[info] back", ""], lines[6..]);
    }

    [Fact]
    public void While_the_disk_stays_full_the_file_is_tried_again_after_a_pause_not_on_every_line()
    {
        var disk = new SmallDisk { FreeBytes = 0 };
        using var log = OpenLog(disk);

        for (var i = 0; i < 500; i++)
        {
            log.Info("crowded");
        }

        // The 500 lines share a single attempt; the second one below comes only after the pause
        // and again serves 500 lines.
        Assert.Equal(1, disk.Opens);
        Pause();
        for (var i = 0; i < 500; i++)
        {
            log.Info("still crowded");
        }

        Assert.Equal(2, disk.Opens);
        Assert.Equal("", disk.Text(LogPath));
        // The second failed attempt belongs to the same outage and adds no further warning.
        Assert.Equal(1, log.Count("cannot be written", LogLevel.Warning));
    }
}
