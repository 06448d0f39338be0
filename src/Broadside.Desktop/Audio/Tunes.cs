namespace Broadside.Desktop.Audio.Synthesis;

/// <summary>The two looping background tunes, written in the notation of <see cref="NoteReader"/>.</summary>
internal static class Tunes
{
    // Eighth notes at 90 quarter-beats a minute: 2 s per bar of 3/4 or 6/8 either way.
    private const double Eighth = 1.0 / 3.0;

    private const int MenuSteps = 12 * 6;
    private const int SeaSteps = 16 * 6;

    // The boss tune runs quicker: a dotted quarter of 0.6 s.
    private const double BossEighth = 0.2;
    private const int BossSteps = 8 * 6;

    public static double LongestSeconds => Math.Max(Song.Seconds(Eighth, Math.Max(MenuSteps, SeaSteps)), Song.Seconds(BossEighth, BossSteps));

    // Menu: a slow 3/4 air in D dorian (the B natural is the dorian colour).
    private const string MenuMelody = """
        D4:2 A4:2 A4 G4 | F4:2 E4 D4 E4:2 | F4:2 G4:2 A4:2 | E4:4 C4:2 |
        D4:2 A4:2 A4 B4 | C5:2 B4 A4 G4:2 | A4:2 F4:2 E4 C4 | D4:6 |
        F4:2 A4:2 C5:2 | D5:3 C5 A4:2 | G4:2 E4:2 C4 E4 | D4:6
        """;

    private const string MenuChords = """
        Dm2:6 Dm2:6 F2:6 C3:6 | Dm2:6 G2:6 F2:6 Dm2:6 | F2:6 Dm2:6 C3:6 Dm2:6
        """;

    // Sea: a rolling 6/8 shanty in A dorian (F sharp), an A strain then a B strain.
    private const string SeaStrainA = """
        A4:2 A4 A4:2 B4 | C5:2 B4 A4:2 G4 | E4:2 G4 A4:2 B4 | C5:2 D5 E5:3 |
        E5:2 D5 C5:2 B4 | A4:2 G4 E4:2 D4 | E4:2 G4 F#4:2 G4 | A4:3 E4:3
        """;

    private const string SeaStrainB = """
        A4:2 C5 E5:2 E5 | F#5:2 E5 D5:2 B4 | G4:2 B4 D5:2 D5 | E5:2 D5 B4:3 |
        C5:2 B4 A4:2 G4 | E4:2 F#4 G4:2 B4 | A4:2 G4 E4:2 G4 | A4:6
        """;

    private const string SeaChords = """
        Am2:6 Am2:6 Em2:6 C3:6 | C3:6 G2:6 Em2:6 Am2:6 |
        Am2:6 D3:6 G2:6 Em2:6 | Am2:6 Em2:6 Em2:6 Am2:6
        """;

    // Boss: a driving 6/8 in D minor, the raised seventh (C sharp) giving it its threat; it keeps the sea tune's
    // plucked strings and frame drum so the change of tune does not jar.
    private const string BossMelody = """
        D4:2 F4 A4:2 F4 | C#5:3 A4:3 | D5:2 C5 A4:2 G4 | F4:3 E4:3 |
        D4:2 F4 A4:2 D5 | Bb4:2 A4 G4:2 F4 | E4:2 G4 C#5:2 E4 | D4:6
        """;

    private const string BossChords = """
        Dm2:6 A2:6 Dm2:6 Gm2:6 | Dm2:6 Bb2:6 A2:6 Dm2:6
        """;

    public static byte[] Boss(Workspace workspace, float peakDb)
    {
        var song = new Song(workspace, BossEighth, BossSteps, seed: 0x4A454645);
        song.Plucks(BossMelody, atStep: 0, transpose: 0, gain: 1.1f, brightness: 2400, decaySeconds: 1.6);
        song.Flute(BossMelody, atStep: 0, transpose: -12, gain: 0.12f);
        song.Arpeggio(BossChords, "0 1 2 1 0 1", transpose: -12, gain: 0.4f, brightness: 1200, decaySeconds: 1.2);
        song.Pad(BossChords, transpose: 0, gain: 0.07f);
        song.Drums("B.bB.t", gain: 0.32f);
        return song.Mixdown(peakDb, limitDb: -6f);
    }

    public static byte[] Menu(Workspace workspace, float peakDb)
    {
        var song = new Song(workspace, Eighth, MenuSteps, seed: 0x4D454E55);
        song.Flute(MenuMelody, atStep: 0, transpose: 0, gain: 0.4f);
        song.Arpeggio(MenuChords, "0:2 1 2 3 2", transpose: 0, gain: 0.45f, brightness: 1800, decaySeconds: 3.0);
        song.Pad(MenuChords, transpose: 12, gain: 0.1f);
        song.Drums("b.t.t.", gain: 0.4f);
        return song.Mixdown(peakDb, limitDb: -3f);
    }

    public static byte[] Sea(Workspace workspace, float peakDb)
    {
        var song = new Song(workspace, Eighth, SeaSteps, seed: 0x53454121);
        song.Plucks(SeaStrainA, atStep: 0, transpose: 0, gain: 1.2f, brightness: 2000, decaySeconds: 3.5);
        song.Plucks(SeaStrainB, atStep: 48, transpose: 0, gain: 1.2f, brightness: 2000, decaySeconds: 3.5);
        // A whistle joins for the second strain so the loop has a lift before it comes round.
        song.Flute(SeaStrainB, atStep: 48, transpose: 0, gain: 0.2f);
        song.Arpeggio(SeaChords, "0 1 2 3 2 1", transpose: 0, gain: 0.33f, brightness: 1600, decaySeconds: 3.0);
        song.Pad(SeaChords, transpose: 12, gain: 0.08f);
        song.Drums("B.tb.t", gain: 0.18f);
        return song.Mixdown(peakDb, limitDb: -6f);
    }
}
