using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;

namespace OrbitBastion.Desktop.Input;

/// <summary>
/// Every mouse, keyboard and text event of the window, queued in the order the window system sent it.
/// Sampling the device once a frame loses a press and release that both fall between two frames (a
/// quick click, a touchpad tap); an event watch sees each of them as SDL takes it in.
/// </summary>
internal sealed class SdlEventQueue : IDisposable
{
    private const string Library = "libSDL2-2.0.so.0";

    // Event types and field offsets of SDL 2's event union.
    internal const uint KeyDownType = 0x300;
    internal const uint KeyUpType = 0x301;
    internal const uint TextInputType = 0x303;
    internal const uint MouseMotionType = 0x400;
    internal const uint MouseButtonDownType = 0x401;
    internal const uint MouseButtonUpType = 0x402;
    internal const uint MouseWheelType = 0x403;
    internal const int EventSize = 56;
    private const int TextBytes = 32;
    private const uint WheelFlipped = 1;

    private readonly ConcurrentQueue<RawInput> _events = new();
    private readonly EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private bool _installed;

    private SdlEventQueue()
    {
        // Kept in a field: SDL holds only the pointer, the delegate must live as long as the watch.
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    /// <summary>Starts watching SDL's events; null when SDL cannot be reached here.</summary>
    public static SdlEventQueue? TryInstall()
    {
        var queue = new SdlEventQueue();
        try
        {
            SDL_AddEventWatch(queue._filterPointer, IntPtr.Zero);
            queue._installed = true;
            return queue;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Pushes an event through SDL's own queue, as the window system would (tests).</summary>
    public static void Push(byte[] sdlEvent)
    {
        IntPtr memory = Marshal.AllocHGlobal(EventSize);
        try
        {
            Marshal.Copy(sdlEvent, 0, memory, EventSize);
            if (SDL_PushEvent(memory) < 0)
            {
                throw new InvalidOperationException("SDL refused the event.");
            }
        }
        finally
        {
            Marshal.FreeHGlobal(memory);
        }
    }

    /// <summary>Starts SDL's event queue without a window (tests).</summary>
    public static void InitEventsOnly()
    {
        const uint initEvents = 0x00004000;
        if (SDL_InitSubSystem(initEvents) != 0)
        {
            throw new InvalidOperationException("SDL's event queue could not start.");
        }
    }

    /// <summary>Drops what SDL's own queue holds (tests, where nobody else drains it).</summary>
    public static void FlushSdlQueue() => SDL_FlushEvents(0, uint.MaxValue);

    public bool TryDequeue(out RawInput input) => _events.TryDequeue(out input);

    /// <summary>Reads one SDL event; null for the kinds the game does not use.</summary>
    internal static RawInput? Parse(ReadOnlySpan<byte> e)
    {
        uint type = BitConverter.ToUInt32(e);
        switch (type)
        {
            case MouseMotionType:
                return new RawInput(RawInputKind.MouseMove, BitConverter.ToInt32(e[20..]), BitConverter.ToInt32(e[24..]));
            case MouseButtonDownType:
            case MouseButtonUpType:
                return new RawInput(
                    type == MouseButtonDownType ? RawInputKind.MouseDown : RawInputKind.MouseUp,
                    BitConverter.ToInt32(e[20..]),
                    BitConverter.ToInt32(e[24..]),
                    Button: e[16]);
            case MouseWheelType:
                int notches = BitConverter.ToInt32(e[20..]);
                return new RawInput(RawInputKind.Wheel, Wheel: BitConverter.ToUInt32(e[24..]) == WheelFlipped ? -notches : notches);
            case KeyDownType:
            case KeyUpType:
                return new RawInput(type == KeyDownType ? RawInputKind.KeyDown : RawInputKind.KeyUp, KeyCode: BitConverter.ToInt32(e[20..]), Repeat: e[13] != 0, Modifiers: BitConverter.ToUInt16(e[24..]));
            case TextInputType:
                ReadOnlySpan<byte> text = e.Slice(12, TextBytes);
                int end = text.IndexOf((byte)0);
                return new RawInput(RawInputKind.Text, Text: Encoding.UTF8.GetString(end < 0 ? text : text[..end]));
            default:
                return null;
        }
    }

    public void Dispose()
    {
        if (_installed)
        {
            _installed = false;
            SDL_DelEventWatch(_filterPointer, IntPtr.Zero);
        }
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        Span<byte> copy = stackalloc byte[EventSize];
        for (int i = 0; i < EventSize; i++)
        {
            copy[i] = Marshal.ReadByte(sdlEvent, i);
        }

        if (Parse(copy) is { } input)
        {
            _events.Enqueue(input);
        }

        return 1;
    }

    [DllImport(Library)]
    private static extern void SDL_AddEventWatch(IntPtr filter, IntPtr userData);

    [DllImport(Library)]
    private static extern void SDL_DelEventWatch(IntPtr filter, IntPtr userData);

    [DllImport(Library)]
    private static extern int SDL_PushEvent(IntPtr sdlEvent);

    [DllImport(Library)]
    private static extern int SDL_InitSubSystem(uint flags);

    [DllImport(Library)]
    private static extern void SDL_FlushEvents(uint minType, uint maxType);
}
