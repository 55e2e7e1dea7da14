/*
 * Runs the log file and the guarded console writer over a stream that refuses to flush past a set
 * capacity. Neither test catches anything, so an IOException escaping from a write, a flush or a
 * dispose fails it. The stream's counters then show that the disk really did fill up and what it
 * took before that.
 */
using net.Tallowfen.Copperpan.App;
using net.Tallowfen.Platform;

namespace Copperpan.Window.Tests;

/// <summary>The log file and the terminal's streams on a disk that fills up while the game runs.</summary>
public sealed class LogFileTests
{
    [Fact]
    public void AFullDiskStopsTheLogButNeitherTheGameNorItsExit()
    {
        var disk = new FillingStream(capacity: 200);
        var log = new LogFile("copperpan.log", disk);
        // Nearly 1,500 characters against 200 bytes, so the disk fills partway through the loop.
        // The lines go through the static Log, not through the log variable.
        for (var i = 0; i < 50; i++)
        {
            Log.Info($"line {i} of a game that goes on");
        }

        log.WriteException(new InvalidOperationException("after the disk filled up"));
        log.Dispose();

        Assert.True(disk.Refused > 0, "the disk never filled up");
        Assert.True(disk.Disposed);
        Assert.InRange(disk.Written, 1, 200);
    }

    [Fact]
    public void TheConsoleOnAFullDiskDropsWhatItCannotWrite()
    {
        var disk = new FillingStream(capacity: 30);
        // AutoFlush passes each write on to the stream's Flush, so the first line, 45 characters
        // against 30 bytes, is already refused.
        var console = new GuardedConsoleWriter(new StreamWriter(disk) { AutoFlush = true });

        console.WriteLine("Headless run: 600 frames, 10.0 s of game time");
        console.WriteLine("Copperpan could not save the game");
        console.Write('x');
        console.Flush();
        console.Dispose();

        Assert.True(disk.Refused > 0, "the disk never filled up");
    }

    /// <summary>
    /// A buffered stream, as a file is: writes are kept until a flush, which fails once the
    /// capacity is reached, keeps what it could not write, and is tried again at close.
    /// </summary>
    private sealed class FillingStream(int capacity) : Stream
    {
        private readonly List<byte> pending = [];

        public int Refused { get; private set; }

        public bool Disposed { get; private set; }

        public long Written { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => !Disposed;

        public override long Length => Written + pending.Count;

        public override long Position { get => Length; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => pending.AddRange(buffer.AsSpan(offset, count).ToArray());

        public override void Flush()
        {
            // All or nothing: a refused flush writes no part of pending and keeps it, so Written
            // never passes the capacity, and after one refusal each later flush is refused too.
            if (Written + pending.Count > capacity)
            {
                Refused++;
                throw new IOException("No space left on device");
            }

            Written += pending.Count;
            pending.Clear();
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (!Disposed)
            {
                // Set before the flush, which may throw: the stream then still counts as disposed,
                // and a second Dispose does not flush again.
                Disposed = true;
                Flush();
            }

            base.Dispose(disposing);
        }
    }
}
