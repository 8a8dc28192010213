using QuokkaHops.SoundForge.Synthesis;

namespace QuokkaHops.SoundForge.Music;

/// <summary>The game's four pieces of music.</summary>
internal static class Songs
{
    /// <summary>The climb: 16 bars of driving A minor at 124 BPM (31 s); bar 16 on E leads back to bar 1.</summary>
    public static readonly Song MainGame = new(
        Name: "main game",
        Bpm: 124,
        Chords: ["Am", "F", "C", "G", "Am", "F", "C", "G", "F", "G", "Em", "Am", "F", "G", "Am", "E"],
        Melody:
            "E5:1 A5:0.5 G5:0.5 E5:1 C5:1 | D5:0.5 C5:0.5 A4:1 C5:1 F5:1 | E5:1.5 D5:0.5 C5:1 G4:1 | B4:1 D5:1 G5:1.5 r:0.5 |" +
            "E5:1 A5:0.5 B5:0.5 C6:1 B5:0.5 A5:0.5 | A5:1 F5:1 C5:1 F5:1 | G5:1.5 E5:0.5 C5:1 E5:1 | D5:2 B4:1 r:1 |" +
            "C5:0.5 F5:0.5 A5:0.5 C6:0.5 A5:1 F5:1 | B4:0.5 D5:0.5 G5:0.5 B5:0.5 G5:1 D5:1 | E5:1 G5:1 B5:1.5 A5:0.5 | A5:3 r:1 |" +
            "A5:0.5 G5:0.5 F5:0.5 E5:0.5 F5:1 A5:1 | B5:0.5 A5:0.5 G5:0.5 F5:0.5 G5:1 B5:1 | C6:1 B5:0.5 A5:0.5 E5:1 A5:1 | G#5:1 B5:1 E6:1 r:1",
        Seed: 0x51A7E,
        Kick: "x.....x.x.....x.",
        Snare: "....x.......x...",
        Hats: "x.x.x.x.x.x.x.o.",
        BassSteps: "0.0800850.0800.5",
        BassOctave: 2,
        PadOctave: 4,
        PadBrightness: 1400,
        ArpeggioFromBar: 8,
        LeadShape: Oscillator.Shape.Pulse,
        LeadGain: 0.3f,
        DrumGain: 0.8f);

    /// <summary>Home screen: relaxed C major at 112 BPM, 8 bars.</summary>
    public static readonly Song Home = new(
        Name: "home",
        Bpm: 112,
        Chords: ["C", "Am", "F", "G", "C", "Am", "Dm", "G"],
        Melody:
            "E5:1 G5:1 C6:1 G5:1 | A5:1.5 G5:0.5 E5:2 | F5:1 A5:1 C6:1 A5:1 | G5:3 r:1 |" +
            "E5:0.5 F5:0.5 G5:1 C6:1 E6:1 | D6:1 C6:1 A5:2 | F5:1 A5:1 D6:1 C6:1 | B5:2 D5:1 r:1",
        Seed: 0x40E,
        Kick: "x.......x.......",
        Snare: "....x.......x...",
        Hats: "..x...x...x...x.",
        BassSteps: "0---..5-0---..5-",
        BassOctave: 2,
        PadOctave: 4,
        PadBrightness: 900,
        ArpeggioFromBar: 0,
        LeadShape: Oscillator.Shape.Triangle,
        LeadGain: 0.45f,
        DrumGain: 0.5f);

    /// <summary>Battle: urgent D minor at 150 BPM, 8 bars.</summary>
    public static readonly Song Battle = new(
        Name: "battle",
        Bpm: 150,
        Chords: ["Dm", "Bb", "C", "A", "Dm", "Bb", "Gm", "A"],
        Melody:
            "D5:0.5 D5:0.5 F5:0.5 A5:0.5 D6:1 A5:1 | Bb5:0.5 A5:0.5 F5:0.5 D5:0.5 F5:1 Bb5:1 | G5:0.5 E5:0.5 C5:0.5 E5:0.5 G5:1 C6:1 | C#6:1 A5:1 E5:1 C#5:1 |" +
            "D6:0.5 C6:0.5 A5:0.5 F5:0.5 A5:0.5 D6:0.5 F6:1 | D6:1 Bb5:1 F5:1 D6:1 | G5:0.5 Bb5:0.5 D6:0.5 G6:0.5 F6:0.5 D6:0.5 Bb5:1 | A5:1 C#6:1 E6:1 r:1",
        Seed: 0xBA77,
        Kick: "x...x...x...x.x.",
        Snare: "....x.......x..x",
        Hats: "xxxxxxxxxxxxxxox",
        BassSteps: "0000800005008080",
        BassOctave: 2,
        PadOctave: 4,
        PadBrightness: 1800,
        ArpeggioFromBar: 4,
        LeadShape: Oscillator.Shape.Pulse,
        LeadGain: 0.28f,
        DrumGain: 0.85f);

    /// <summary>Title: a bright four-bar F major phrase at 100 BPM.</summary>
    public static readonly Song Title = new(
        Name: "title",
        Bpm: 100,
        Chords: ["F", "C", "Dm", "Bb"],
        Melody: "A5:1 C6:1 F6:1 C6:1 | G5:1.5 A5:0.5 G5:1 E5:1 | F5:1 A5:1 D6:1.5 C6:0.5 | D6:1 C6:1 Bb5:1 A5:1",
        Seed: 0x717E,
        Kick: "x.......x.....x.",
        Snare: "....x.......x...",
        Hats: "x.x.x.x.x.x.x.x.",
        BassSteps: "0-.8.5.00-.8.5.8",
        BassOctave: 2,
        PadOctave: 4,
        PadBrightness: 1200,
        ArpeggioFromBar: 0,
        LeadShape: Oscillator.Shape.Pulse,
        LeadGain: 0.32f,
        DrumGain: 0.6f);
}
