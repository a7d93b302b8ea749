/*
 * Builds raw input events as byte arrays for tests to push into SDL's queue. Each builder gets a
 * zeroed buffer from New, which writes the event type into the first four bytes, then fills in
 * only its own fields at fixed offsets. What a builder does not write stays zero, so the offsets
 * must agree with SDL 2's event structs.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using OrbitBastion.Desktop.Input;

namespace OrbitBastion.Desktop.Tests.Input;

/// <summary>SDL 2 events laid out byte for byte as the library keeps them.</summary>
internal static class SdlEvents
{
    public static byte[] Motion(Vector2 window)
    {
        byte[] e = New(SdlEventQueue.MouseMotionType);
        // The cast drops the fraction, so a point at 10.9 is sent as pixel 10.
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), (int)window.X);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), (int)window.Y);
        return e;
    }

    public static byte[] Button(bool down, Vector2 window, int button)
    {
        byte[] e = New(down ? SdlEventQueue.MouseButtonDownType : SdlEventQueue.MouseButtonUpType);
        e[16] = (byte)button;
        e[17] = (byte)(down ? 1 : 0);
        e[18] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), (int)window.X);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), (int)window.Y);
        return e;
    }

    public static byte[] Wheel(int notches, bool flipped = false)
    {
        byte[] e = New(SdlEventQueue.MouseWheelType);
        // Signed, so negative notches survive; the horizontal amount at offset 16 stays zero.
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), notches);
        BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(24), flipped ? 1u : 0u);
        return e;
    }

    public static byte[] Key(int keyCode, bool down, bool repeat = false, ushort modifiers = 0)
    {
        byte[] e = New(down ? SdlEventQueue.KeyDownType : SdlEventQueue.KeyUpType);
        e[12] = (byte)(down ? 1 : 0);
        e[13] = (byte)(repeat ? 1 : 0);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), keyCode);
        BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(24), modifiers);
        return e;
    }

    public static byte[] Text(string text)
    {
        byte[] e = New(SdlEventQueue.TextInputType);
        // SDL's text field holds 32 bytes; writing at most 31 keeps the last one zero as
        // terminator. Text longer than 31 UTF-8 bytes throws ArgumentException.
        Encoding.UTF8.GetBytes(text, e.AsSpan(12, 31));
        return e;
    }

    private static byte[] New(uint type)
    {
        byte[] e = new byte[SdlEventQueue.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        return e;
    }
}
