namespace OrbitBastion.Tools.AudioSynth;

/// <summary>One chord of a progression: the bass root, the pad voicing and the tones the arpeggio walks.</summary>
public sealed record Chord(int Root, int[] Pad, int[] Arpeggio);
