/*
 * Turns a controller, or a text file standing in for one, into the engine's pad state once a
 * frame. Feed picks the source by whether a pad file was given, and ReadFile and ReadDevice each
 * return a whole state that Feed hands to the input. The file path goes through Parse only when
 * its text changes and otherwise repeats the last good state. The device path remembers the slot
 * in use between frames, searches for another when that slot goes quiet, and maps the framework's
 * state with Convert.
 */
using System.Globalization;
using Microsoft.Xna.Framework.Input;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Logging;
using XnaPadState = Microsoft.Xna.Framework.Input.GamePadState;

namespace OrbitBastion.Desktop.Input;

/// <summary>
/// Reads the first connected game pad once a frame into the engine's input. A pad may come and go at
/// any moment: the first one connected is the player's, and when it goes the next one takes over. With
/// a pad file given (automation), the file's one line is the pad instead: "disconnected", or
/// "connected" followed by button names (A, B, DPadUp, …) and "stick:X,Y", "right-stick:X,Y", "lt:V", "rt:V".
/// </summary>
internal sealed class PadFeeder
{
    private readonly string? _padFile;
    private readonly Log _log;
    private PadState _filePad;
    /// <summary>
    /// The text last handed to Parse, good or bad; null until the first read, so even an empty or
    /// missing file is parsed once.
    /// </summary>
    private string? _fileLine;
    /// <summary>
    /// The slot of the pad in use, or -1 when there is none.
    /// </summary>
    private int _index = -1;

    public PadFeeder(string? padFile, Log log)
    {
        _padFile = padFile;
        _log = log;
    }

    public void Feed(InputState input, bool focused)
    {
        // Read without focus too, so a pad that comes or goes in the background is still noticed
        // and logged.
        PadState pad = _padFile is not null ? ReadFile() : ReadDevice();
        // A window in the background holds no buttons, but its pad stays connected.
        input.SetPad(focused ? pad : new PadState(pad.IsConnected));
    }

    /// <summary>Reads one line of the pad file's form; an unknown word is refused with its name.</summary>
    public static PadState Parse(string line)
    {
        // Line breaks separate words like spaces do, so a trailing newline in the file does no
        // harm. An empty text has no words and counts as disconnected.
        string[] words = line.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0] == "disconnected")
        {
            return PadState.Disconnected;
        }

        if (words[0] != "connected")
        {
            throw new FormatException($"A pad line starts with 'connected' or 'disconnected', not '{words[0]}'.");
        }

        PadButtons buttons = PadButtons.None;
        System.Numerics.Vector2 stick = default;
        System.Numerics.Vector2 rightStick = default;
        float left = 0f;
        float right = 0f;
        // Buttons add up, while a later stick or trigger word replaces an earlier one: "connected
        // A stick:0.5,-1 lt:0.25" gives A held, the left stick at (0.5, -1) and the left trigger
        // at 0.25.
        foreach (string word in words.Skip(1))
        {
            // A stick word without exactly two parts, such as "stick:1", matches no branch and
            // ends as an unknown word.
            if (word.StartsWith("stick:", StringComparison.Ordinal) && word[6..].Split(',') is [var x, var y])
            {
                stick = new System.Numerics.Vector2(Number(x), Number(y));
            }
            else if (word.StartsWith("right-stick:", StringComparison.Ordinal) && word[12..].Split(',') is [var rx, var ry])
            {
                rightStick = new System.Numerics.Vector2(Number(rx), Number(ry));
            }
            else if (word.StartsWith("lt:", StringComparison.Ordinal))
            {
                left = Number(word[3..]);
            }
            else if (word.StartsWith("rt:", StringComparison.Ordinal))
            {
                right = Number(word[3..]);
            }
            else if (Enum.TryParse(word, ignoreCase: false, out PadButtons button) && button != PadButtons.None)
            {
                buttons |= button;
            }
            else
            {
                throw new FormatException($"Unknown pad word '{word}'.");
            }
        }

        return new PadState(true, buttons, stick, left, right, rightStick);
    }

    /// <summary>
    /// Invariant culture keeps the point as the decimal sign on every system; the comma already
    /// separates X from Y.
    /// </summary>
    private static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private PadState ReadFile()
    {
        string line;
        try
        {
            line = File.Exists(_padFile) ? File.ReadAllText(_padFile!) : string.Empty;
        }
        catch (IOException)
        {
            // Being written this very moment: the next frame reads it.
            return _filePad;
        }

        if (line != _fileLine)
        {
            // Stored before parsing, so a bad line is warned about once and not every frame; the
            // pad keeps its last good state meanwhile.
            _fileLine = line;
            try
            {
                _filePad = Parse(line);
            }
            catch (FormatException e)
            {
                _log.Warning($"Pad file '{_padFile}': {e.Message}");
            }
        }

        return _filePad;
    }

    private PadState ReadDevice()
    {
        // The pad in use keeps its place while connected, even if one in a lower slot joins later.
        if (_index >= 0 && GamePad.GetState(_index) is { IsConnected: true } kept)
        {
            return Convert(kept);
        }

        int was = _index;
        _index = -1;
        for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
        {
            if (GamePad.GetState(i) is { IsConnected: true } found)
            {
                _index = i;
                _log.Info($"Game pad {i} in use: {GamePad.GetCapabilities(i).DisplayName}.");
                return Convert(found);
            }
        }

        // Reached only when no slot has a pad. The index is -1 by now, so the next frame does not
        // log the loss again; a pad that is replaced at once logs only its successor.
        if (was >= 0)
        {
            _log.Info($"Game pad {was} disconnected.");
        }

        return PadState.Disconnected;
    }

    private static PadState Convert(XnaPadState state)
    {
        PadButtons buttons = PadButtons.None;
        GamePadButtons b = state.Buttons;
        GamePadDPad d = state.DPad;
        buttons |= b.A == ButtonState.Pressed ? PadButtons.A : 0;
        buttons |= b.B == ButtonState.Pressed ? PadButtons.B : 0;
        buttons |= b.X == ButtonState.Pressed ? PadButtons.X : 0;
        buttons |= b.Y == ButtonState.Pressed ? PadButtons.Y : 0;
        buttons |= b.LeftShoulder == ButtonState.Pressed ? PadButtons.LeftShoulder : 0;
        buttons |= b.RightShoulder == ButtonState.Pressed ? PadButtons.RightShoulder : 0;
        buttons |= b.Start == ButtonState.Pressed ? PadButtons.Start : 0;
        buttons |= b.Back == ButtonState.Pressed ? PadButtons.Back : 0;
        buttons |= d.Up == ButtonState.Pressed ? PadButtons.DPadUp : 0;
        buttons |= d.Down == ButtonState.Pressed ? PadButtons.DPadDown : 0;
        buttons |= d.Left == ButtonState.Pressed ? PadButtons.DPadLeft : 0;
        buttons |= d.Right == ButtonState.Pressed ? PadButtons.DPadRight : 0;
        // The framework's vectors are another type than the System.Numerics ones the engine takes,
        // hence the copy by component.
        Microsoft.Xna.Framework.Vector2 stick = state.ThumbSticks.Left;
        Microsoft.Xna.Framework.Vector2 right = state.ThumbSticks.Right;
        return new PadState(true, buttons, new System.Numerics.Vector2(stick.X, stick.Y), state.Triggers.Left, state.Triggers.Right, new System.Numerics.Vector2(right.X, right.Y));
    }
}
