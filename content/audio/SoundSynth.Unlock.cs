using Quillstorm.Engine;

namespace Quillstorm.Content;

internal static partial class SoundSynth
{
    /// <summary>The achievement toast's cue; it belongs to no scene's cue list, since it sounds over every scene.</summary>
    internal static AudioClip GenerateUnlock() => new("ui-Unlock", Mastering.Finish(Unlock(), CueGroup.Interface), SampleRate);

    private static float[] Unlock()
    {
        // A soft pad under two bell strokes a fifth apart (A5, E6), then a high sparkle: warmer and shorter
        // than the fanfares, and levelled with the buttons, so it never competes with play.
        var b = Dsp.Buffer(1.4);
        Instruments.Pad(b, 0.0, [Dsp.Midi(69), Dsp.Midi(76), Dsp.Midi(81)], 0.9, 0.12f);
        Instruments.Chime(b, 0.0, Dsp.Midi(81), 0.22, 0.55f, 0.7);
        Instruments.Chime(b, 0.12, Dsp.Midi(88), 0.4, 0.65f, 0.8);
        Instruments.Chime(b, 0.24, Dsp.Midi(93) * 1.002, 0.18, 0.22f, 0.3);
        Dsp.AddReverb(b, 0.28f, 0.8f);
        return Dsp.FinishOneShot(b, 0.004, 0.1);
    }
}
