/*
 * Wraps a handful of SDL2 functions so that a missing library or function yields a fallback value
 * instead of an exception. The imports bind on first call, so each wrapper checks IsAvailable,
 * calls inside a try, and on a failed binding clears the flag. That flag is shared and never set
 * again: after one failure all the wrappers answer with their fallback at once. It starts out true
 * only on Linux.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace OrbitBastion.Desktop.Platform;

/// <summary>The few SDL calls MonoGame does not expose: the clipboard, the window's minimised state, the displays' bounds and GL functions.</summary>
internal static class Sdl
{
    /// <summary>
    /// The versioned name of the shared library on Linux, the one system on which IsAvailable
    /// starts out true.
    /// </summary>
    private const string Library = "libSDL2-2.0.so.0";
    /// <summary>
    /// Bits of the window flags SDL returns; they combine with | into a mask for HasAnyFlag.
    /// </summary>
    private const uint WindowHidden = 0x00000008;
    private const uint WindowMinimized = 0x00000040;

    /// <summary>False once the library could not be loaded; callers then fall back.</summary>
    public static bool IsAvailable { get; private set; } = OperatingSystem.IsLinux();

    public static bool IsMinimized(IntPtr window) => HasAnyFlag(window, WindowMinimized);

    /// <summary>True when nothing of the window can be seen: minimised or hidden.</summary>
    public static bool IsOutOfSight(IntPtr window) => HasAnyFlag(window, WindowMinimized | WindowHidden);

    /// <summary>
    /// True when at least one bit of the mask is set. Without SDL or a window it answers false, so
    /// a window counts as visible when nothing is known.
    /// </summary>
    private static bool HasAnyFlag(IntPtr window, uint flags)
    {
        if (!IsAvailable || window == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            return (SDL_GetWindowFlags(window) & flags) != 0;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // Stops later calls from trying the binding, and throwing, again.
            IsAvailable = false;
            return false;
        }
    }

    /// <summary>
    /// Each display's bounds in desktop pixels, whole (<paramref name="usable"/> false) or only the part a
    /// window may use, without the system's panels; empty when SDL cannot say.
    /// </summary>
    public static IReadOnlyList<Microsoft.Xna.Framework.Rectangle> DisplayBounds(bool usable)
    {
        var displays = new List<Microsoft.Xna.Framework.Rectangle>();
        if (!IsAvailable)
        {
            return displays;
        }

        try
        {
            // SDL reports an error as a negative count, which skips the loop and leaves the list
            // empty.
            int count = SDL_GetNumVideoDisplays();
            for (int i = 0; i < count; i++)
            {
                SdlRect rect;
                // Both functions return 0 on success and fill the rectangle only then, hence the
                // check before it is used.
                int failed = usable ? SDL_GetDisplayUsableBounds(i, out rect) : SDL_GetDisplayBounds(i, out rect);
                if (failed == 0 && rect.W > 0 && rect.H > 0)
                {
                    displays.Add(new Microsoft.Xna.Framework.Rectangle(rect.X, rect.Y, rect.W, rect.H));
                }
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
        }

        // After a failed binding this holds whatever was gathered before it, usually nothing.
        return displays;
    }

    /// <summary>
    /// Null means SDL is unavailable, and DesktopPlatform then uses its own copy of the text; an
    /// empty string means SDL answered but gave no text.
    /// </summary>
    public static string? GetClipboardText()
    {
        if (!IsAvailable)
        {
            return null;
        }

        try
        {
            IntPtr text = SDL_GetClipboardText();
            if (text == IntPtr.Zero)
            {
                return string.Empty;
            }

            // Copies the text into a managed string, which has to happen before the memory is
            // freed.
            string result = Marshal.PtrToStringUTF8(text) ?? string.Empty;
            // SDL allocates the returned text and leaves it to the caller to release, with SDL's
            // own free function.
            SDL_free(text);
            return result;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
            return null;
        }
    }

    /// <summary>
    /// False when SDL is unavailable or refuses the text; nothing is thrown for a failed binding.
    /// </summary>
    public static bool SetClipboardText(string text)
    {
        if (!IsAvailable)
        {
            return false;
        }

        try
        {
            return SDL_SetClipboardText(text) == 0;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
            return false;
        }
    }

    /// <summary>The address of the current GL context's function <paramref name="name"/>, or zero.</summary>
    public static IntPtr GetGlFunction(string name)
    {
        if (!IsAvailable)
        {
            return IntPtr.Zero;
        }

        try
        {
            // Looks the name up for the context current on this thread, so one must have been
            // created first.
            return SDL_GL_GetProcAddress(name);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
            return IntPtr.Zero;
        }
    }

    [DllImport(Library)]
    private static extern uint SDL_GetWindowFlags(IntPtr window);

    [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr SDL_GL_GetProcAddress(string proc);

    [DllImport(Library)]
    private static extern int SDL_GetNumVideoDisplays();

    [DllImport(Library)]
    private static extern int SDL_GetDisplayBounds(int displayIndex, out SdlRect rect);

    [DllImport(Library)]
    private static extern int SDL_GetDisplayUsableBounds(int displayIndex, out SdlRect rect);

    /// <summary>
    /// Declared as a raw pointer: a string return type would have the marshaller free the memory
    /// itself, with an allocator other than SDL's.
    /// </summary>
    [DllImport(Library)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport(Library)]
    [SuppressMessage("Globalization", "CA2101", Justification = "The text is marshalled as UTF-8, which is what SDL takes; CharSet does not apply.")]
    private static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(Library)]
    private static extern void SDL_free(IntPtr memory);

    /// <summary>
    /// Matches SDL's rectangle of four 32-bit integers; the field order is the memory layout, so it
    /// must not change.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }
}
