using System.Text;
using Unbroken.Platform;

namespace Unbroken.Tests.Services;

/// <summary>
/// The in-place write of a file that cannot be renamed over, on a stream that runs out of room
/// or fails once where a disk would: afterwards the file holds the old content or the new one,
/// whole, and never a mix or a cut.
/// </summary>
public sealed class InPlaceWriteTests
{
    private static readonly byte[] Old = Encoding.UTF8.GetBytes("{\"CURRENT_MISSION\": 12, \"MAX_MISSION\": 12}\n");
    private static readonly byte[] Longer = Encoding.UTF8.GetBytes("{\n  \"CURRENT_MISSION\": 13,\n  \"MAX_MISSION\": 13,\n  \"SOUND_ON\": \"False\"\n}\n");
    private static readonly byte[] Shorter = Encoding.UTF8.GetBytes("{\"MAX_MISSION\": 13}\n");

    /// <summary>Room on the disk beyond the old content (bytes), whether the new content is the longer one, then whether it lands.</summary>
    public static TheoryData<int, bool, bool> Room => new()
    {
        { 0, true, false },
        { 3, true, false },
        { Longer.Length - Old.Length - 1, true, false },
        { Longer.Length - Old.Length, true, true },
        { 4096, true, true },
        { 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Room))]
    public void AFullDiskLeavesTheOldContentWhole(int room, bool longer, bool lands)
    {
        byte[] next = longer ? Longer : Shorter;
        var disk = new FaultyStream(Old, capacity: Old.Length + room);

        Exception? failure = Record.Exception(() => SafeFile.WriteInPlace(disk, next));

        Assert.Equal(lands, failure is null);
        Assert.Equal(Encoding.UTF8.GetString(lands ? next : Old), Encoding.UTF8.GetString(disk.Content));
    }

    /// <summary>The write that fails once (an I/O error), counted from the first: whatever fails, old or new is whole.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AFailureMidWriteLeavesTheOldContentWhole(int failingWrite)
    {
        var disk = new FaultyStream(Old, capacity: 1 << 20) { FailingWrite = failingWrite };

        Exception? failure = Record.Exception(() => SafeFile.WriteInPlace(disk, Longer));

        string content = Encoding.UTF8.GetString(disk.Content);
        Assert.True(content == Encoding.UTF8.GetString(failure is null ? Longer : Old), content);
    }

    /// <summary>A file on a disk of <c>capacity</c> bytes, whose writes can fail once.</summary>
    private sealed class FaultyStream : MemoryStream
    {
        private readonly int _capacity;
        private int _writes;

        public FaultyStream(byte[] content, int capacity)
        {
            _capacity = capacity;
            base.Write(content, 0, content.Length);
        }

        public int FailingWrite { get; init; } = -1;

        public byte[] Content { get; private set; } = [];

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (_writes++ == FailingWrite)
            {
                // Part of it reaches the disk before the error, as with a real one.
                Put(buffer[..(buffer.Length / 2)]);
                throw new IOException("Input/output error");
            }

            int fits = (int)Math.Max(0, Math.Min(buffer.Length, _capacity - Position));
            Put(buffer[..fits]);
            if (fits < buffer.Length)
            {
                throw new IOException("No space left on device");
            }
        }

        private void Put(ReadOnlySpan<byte> bytes) => base.Write(bytes.ToArray(), 0, bytes.Length);

        public override void SetLength(long value)
        {
            if (value > _capacity)
            {
                throw new IOException("No space left on device");
            }

            base.SetLength(value);
        }

        protected override void Dispose(bool disposing)
        {
            Content = ToArray();
            base.Dispose(disposing);
        }
    }
}
