using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Unbroken.Desktop;

/// <summary>
/// Every press and release of the mouse buttons as the system delivered them, in order, with
/// the pointer's position at that moment. Raylib only keeps each button's state at the end of a
/// frame, so a click that goes down and up within one frame (automation tools, remote desktops,
/// tap-to-click touchpads) leaves no trace there.
/// </summary>
/// <remarks>
/// The window library inside raylib calls a function of raylib's for every button event; that
/// function is replaced here by one that notes the event and then calls raylib's, so raylib
/// sees everything as before. The library does not export the call that sets it, so it is found
/// by name in the library file's symbol table and checked against a call it does export. Where
/// that cannot be done (another build, another system) <see cref="Installed"/> stays false and
/// the caller reads raylib's per-frame state as before.
/// </remarks>
internal static unsafe class MouseButtonEvents
{
    private const int GlfwPress = 1;

    // Grows when a burst outruns it (never in a steady frame): no event is ever dropped, since
    // a lost release would leave the finger down.
    private static Event[] _pending = new Event[256];
    private static int _count;
    private static nint _previous;

    /// <summary>A button event: which button, down or up, and where the pointer was.</summary>
    internal readonly record struct Event(int Button, bool Down, Vector2 Position);

    /// <summary>True once every event is being noted.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Starts noting events for raylib's window (call after the window is open); false when it cannot.</summary>
    public static bool TryInstall()
    {
        if (Installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out nint getWindowHandle))
        {
            return false;
        }

        nint setCallback = FindHidden(getWindowHandle, "GetWindowHandle", "glfwSetMouseButtonCallback");
        nint window = (nint)Raylib.GetWindowHandle();
        if (setCallback == 0 || window == 0)
        {
            return false;
        }

        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)setCallback;
        _previous = set(window, &OnButton);
        Installed = true;
        return true;
    }

    /// <summary>Events noted and not yet drained.</summary>
    public static int Count => _count;

    /// <summary>
    /// Moves the oldest events noted into <paramref name="into"/> and returns how many; the rest
    /// stay for the next call, so a caller drains everything by calling until it returns 0.
    /// </summary>
    public static int Drain(Span<Event> into)
    {
        int n = Math.Min(_count, into.Length);
        _pending.AsSpan(0, n).CopyTo(into);
        _pending.AsSpan(n, _count - n).CopyTo(_pending);
        _count -= n;
        return n;
    }

    /// <summary>Notes one button event.</summary>
    internal static void Note(Event e)
    {
        if (_count == _pending.Length)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
        }

        _pending[_count++] = e;
    }

    /// <summary>Forgets every event noted (for tests).</summary>
    internal static void Clear() => _count = 0;

    // Called by the window library on the frame thread while raylib polls for events.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Note(new Event(button, action == GlfwPress, Raylib.GetMousePosition()));

        if (_previous != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
        }
    }

    /// <summary>
    /// The address of <paramref name="hidden"/> in the library that exports
    /// <paramref name="known"/> at <paramref name="knownAddress"/>; 0 when the library file's
    /// symbol table does not list both or they disagree with where the library is loaded.
    /// </summary>
    private static nint FindHidden(nint knownAddress, string known, string hidden)
    {
        if (Dladdr(knownAddress, out DlInfo info) == 0 || info.FileName == 0)
        {
            return 0;
        }

        string? file = Marshal.PtrToStringUTF8(info.FileName);
        if (file is null || !File.Exists(file))
        {
            return 0;
        }

        try
        {
            // Mapped rather than read: only the headers and the symbol table are looked at, and
            // the library is megabytes the start-up need not copy.
            using var map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using MemoryMappedViewAccessor view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            ulong knownValue;
            ulong hiddenValue;
            try
            {
                var elf = new ReadOnlySpan<byte>(start + view.PointerOffset, (int)Math.Min(int.MaxValue, new FileInfo(file).Length));
                if (!TryFindSymbols(elf, known, hidden, out knownValue, out hiddenValue))
                {
                    return 0;
                }
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }

            // The symbol table belongs to this very file only if it places the exported call
            // where the loader put it.
            if ((ulong)(knownAddress - info.BaseAddress) != knownValue)
            {
                return 0;
            }

            return info.BaseAddress + (nint)hiddenValue;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>Finds two functions in a 64-bit little-endian ELF file's full symbol table.</summary>
    internal static bool TryFindSymbols(ReadOnlySpan<byte> span, string first, string second, out ulong firstValue, out ulong secondValue)
    {
        firstValue = 0;
        secondValue = 0;
        if (span.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8) || span[4] != 2 || span[5] != 1)
        {
            return false;
        }

        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> section = span.Slice((int)(sectionTable + s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2)
            {
                continue; // Not SHT_SYMTAB.
            }

            long symbols = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            ReadOnlySpan<byte> strings = span.Slice((int)(sectionTable + link * sectionSize), sectionSize);
            long names = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (long at = symbols; at + 24 <= symbols + size; at += 24)
            {
                ReadOnlySpan<byte> symbol = span.Slice((int)at, 24);
                if ((symbol[4] & 0xF) != 2)
                {
                    continue; // Not STT_FUNC.
                }

                ReadOnlySpan<byte> name = span[(int)(names + BinaryPrimitives.ReadUInt32LittleEndian(symbol))..];
                name = name[..name.IndexOf((byte)0)];
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (NameIs(name, first))
                {
                    firstValue = value;
                }
                else if (NameIs(name, second))
                {
                    secondValue = value;
                }
            }

            return firstValue != 0 && secondValue != 0;
        }

        return false;
    }

    private static bool NameIs(ReadOnlySpan<byte> name, string wanted)
    {
        if (name.Length != wanted.Length)
        {
            return false;
        }

        for (int i = 0; i < name.Length; i++)
        {
            if (name[i] != wanted[i])
            {
                return false;
            }
        }

        return true;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int Dladdr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint BaseAddress;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
