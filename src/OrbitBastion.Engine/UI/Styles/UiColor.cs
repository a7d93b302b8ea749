/*
 * Holds a colour as four floats, blends it, converts it to bytes and reads it from style text.
 * TryParse trims the text and sends it by its first characters to the hex reader, the function
 * reader or the switch of names; a failure returns false with the colour left at Clear. Neither
 * the constructor nor the function reader clamps, so channels can lie outside 0 to 1 until
 * ToColor32 limits them.
 */
using System.Globalization;

namespace OrbitBastion.Engine.UI;

/// <summary>A straight-alpha colour with channels from 0 to 1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A)
{
    public static UiColor Clear => new(0f, 0f, 0f, 0f);

    public static UiColor White => new(1f, 1f, 1f, 1f);

    public static UiColor Black => new(0f, 0f, 0f, 1f);

    public UiColor WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>The 8-bit form: each channel clamped to 0…1, times 255, rounded half to even.</summary>
    public UiColor32 ToColor32() => new(To8(R), To8(G), To8(B), To8(A));

    /// <summary>
    /// t is not clamped, so values outside 0 to 1 extrapolate. Alpha is blended like the other
    /// channels, without premultiplying.
    /// </summary>
    public static UiColor Lerp(UiColor from, UiColor to, float t) => new(
        from.R + ((to.R - from.R) * t),
        from.G + ((to.G - from.G) * t),
        from.B + ((to.B - from.B) * t),
        from.A + ((to.A - from.A) * t));

    /// <summary>Reads "#rgb", "#rgba", "#rrggbb", "#rrggbbaa", "rgb(…)", "rgba(…)" or a named colour.</summary>
    public static bool TryParse(string text, out UiColor color)
    {
        // A null text gives an empty span, which ends in the default case below and returns false.
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        color = Clear;
        if (s.Length > 1 && s[0] == '#')
        {
            return TryParseHex(s[1..], out color);
        }

        if (s.StartsWith("rgb", StringComparison.OrdinalIgnoreCase))
        {
            return TryParseFunction(s, out color);
        }

        switch (s.ToString().ToLowerInvariant())
        {
            case "transparent":
                color = Clear;
                return true;
            case "white":
                color = White;
                return true;
            case "black":
                color = Black;
                return true;
            case "red":
                color = new UiColor(1f, 0f, 0f, 1f);
                return true;
            case "green":
                color = new UiColor(0f, 128f / 255f, 0f, 1f);
                return true;
            case "blue":
                color = new UiColor(0f, 0f, 1f, 1f);
                return true;
            case "yellow":
                color = new UiColor(1f, 1f, 0f, 1f);
                return true;
            case "gray":
            case "grey":
                color = new UiColor(128f / 255f, 128f / 255f, 128f / 255f, 1f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// For example, 0.5 becomes 127.5, which rounds to the even 128.
    /// </summary>
    private static byte To8(float channel) =>
        (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);

    private static bool TryParseHex(ReadOnlySpan<char> hex, out UiColor color)
    {
        color = Clear;
        // A value beyond 32 bits fails here; a wrong number of digits gets through and is turned
        // down by the switch on length.
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        switch (hex.Length)
        {
            case 3:
                // Dividing one digit by 15 equals doubling it: 8 / 15 is the same as 0x88 / 255.
                // So "#f80" gives 1, 0.533 and 0.
                color = new UiColor(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f, 1f);
                return true;
            case 4:
                color = new UiColor(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                return true;
            case 6:
                color = new UiColor(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
                return true;
            case 8:
                color = new UiColor(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            default:
                return false;
        }
    }

    private static bool TryParseFunction(ReadOnlySpan<char> s, out UiColor color)
    {
        color = Clear;
        int open = s.IndexOf('(');
        int close = s.LastIndexOf(')');
        // Also catches a missing closing bracket, where close is -1.
        if (open < 0 || close < open)
        {
            return false;
        }

        // Dropping empty entries lets "rgb(255, 0, 0)" and "rgb(255 0 0 / 50%)" split alike.
        string[] parts = s[(open + 1)..close].ToString().Split([',', ' ', '/'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 3 or > 4)
        {
            return false;
        }

        // Alpha is preset to 1 for the form with three parts.
        Span<float> channels = [0f, 0f, 0f, 1f];
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            bool percent = part.EndsWith('%');
            if (!float.TryParse(percent ? part[..^1] : part, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            {
                return false;
            }

            // Plain numbers are out of 255 for the colours but taken as they are for alpha:
            // "rgba(255, 50%, 0, 0.5)" gives 1, 0.5, 0 and 0.5.
            channels[i] = percent ? value / 100f : i < 3 ? value / 255f : value;
        }

        color = new UiColor(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }
}
