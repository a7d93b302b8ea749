/*
 * Takes one output folder, describes each piece of music as data, then renders and writes the
 * tracks one after another. Piece.Render turns chords and patterns into a Track, SoundEffects
 * builds the short sounds directly, and WaveFile.Write stores either kind. The noise comes from
 * fixed seeds, so changing a Seed changes a piece's hats but not its notes.
 */
using OrbitBastion.Tools.AudioSynth;

// Renders the game's music and sounds as WAVE files into the folder given; make-audio.sh encodes them.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: AudioSynth <output folder>");
    return 1;
}

string output = args[0];
// Creates the output folder as well, being its parent, and accepts folders that already exist.
Directory.CreateDirectory(Path.Combine(output, "GameScene"));

// Calm A minor for the menu: Am7, Fmaj7, C, G with a slow eighth-note arpeggio.
var menu = new Piece("MainMenu", 72, [
    new Chord(45, [57, 60, 64, 67], [69, 72, 76, 79]),
    new Chord(41, [53, 57, 60, 64], [65, 69, 72, 76]),
    new Chord(48, [55, 60, 64, 67], [67, 72, 74, 79]),
    new Chord(43, [55, 59, 62, 67], [67, 71, 74, 78]),
], BarsPerChord: 2, Repeats: 1, Loop: true)
{
    Pattern = [0, 2, 1, 3, 2, -1, 1, -1],
    PadBrightness = 0.8,
};

// These pieces end rather than loop, so Render adds a 3-second fading tail. Drift has 4 chords of
// one bar, 4 times over: 16 bars at 110 BPM last about 34.9 s, or 37.9 s with the tail.
var battles = new[]
{
    // D minor, driving sixteenths.
    new Piece("Drift", 110, [
        new Chord(38, [50, 53, 57, 60], [62, 65, 69, 72]),
        new Chord(34, [50, 53, 58, 62], [62, 65, 70, 74]),
        new Chord(41, [48, 53, 57, 60], [60, 65, 69, 72]),
        new Chord(36, [48, 52, 55, 60], [60, 64, 67, 72]),
    ], BarsPerChord: 1, Repeats: 4, Loop: false)
    {
        // Four steps per beat make 16 per one-bar chord, matching the 16-entry Pattern, so each
        // chord plays it exactly once.
        StepsPerBeat = 4,
        Pattern = [0, 1, 2, 3, 2, 1, 0, 2, 0, 1, 2, 3, 1, -1, 2, -1],
        DrumsFromRepeat = 1,
        BassPulsesPerBar = 8,
        Seed = 2,
    },

    // E minor, brighter and faster.
    new Piece("Pulse", 122, [
        new Chord(40, [52, 55, 59, 62], [64, 67, 71, 74]),
        new Chord(36, [52, 55, 60, 64], [64, 67, 72, 76]),
        new Chord(43, [50, 55, 59, 62], [62, 67, 71, 74]),
        new Chord(38, [50, 54, 57, 62], [62, 66, 69, 74]),
    ], BarsPerChord: 1, Repeats: 4, Loop: false)
    {
        StepsPerBeat = 4,
        Pattern = [0, 2, 1, 3, 0, 2, 1, 3, 2, -1, 3, 2, 1, -1, 0, -1],
        DrumsFromRepeat = 1,
        BassPulsesPerBar = 4,
        PadBrightness = 1.2,
        Seed = 3,
    },

    // C minor, wide and slower, eighths over a held bass.
    new Piece("Nebula", 100, [
        new Chord(36, [48, 51, 55, 58], [60, 63, 67, 70]),
        new Chord(32, [48, 51, 56, 60], [60, 63, 68, 72]),
        new Chord(39, [51, 55, 58, 62], [63, 67, 70, 74]),
        new Chord(34, [50, 53, 58, 62], [62, 65, 70, 74]),
    ], BarsPerChord: 1, Repeats: 3, Loop: false)
    {
        Pattern = [0, 1, 2, 3, 1, 2, 3, -1],
        DrumsFromRepeat = 1,
        Seed = 4,
    },
};

// The menu's 8 bars at 72 BPM give a loop of about 26.7 s, cut from the second of two rendered
// passes.
WaveFile.Write(Path.Combine(output, "MainMenu.wav"), menu.Render());
foreach (Piece battle in battles)
{
    // Name becomes the file name, so it must be unique among the battles and valid in a path.
    WaveFile.Write(Path.Combine(output, "GameScene", battle.Name + ".wav"), battle.Render());
}

WaveFile.Write(Path.Combine(output, "Click.wav"), SoundEffects.Click());
WaveFile.Write(Path.Combine(output, "Explosion.wav"), SoundEffects.Explosion());
Console.WriteLine($"Rendered into {output}");
return 0;
