/*
 * Holds the settings of every music loop as data and turns them into recipes. Each entry in Styles
 * joins a sound name to a MusicStyle, and Recipes wraps each pair in a function that calls
 * MusicComposer.Render at the shared music rate. The name does double duty: it identifies the clip
 * and seeds the composer's noise, so renaming a track can change its melody as well.
 */
namespace Cellblast.Game;

/// <summary>The music of the game: the menu loop, the start-up loop and the arena loops, each in its own
/// key and tempo.</summary>
public static class MusicTracks
{
    const int Rate = SoundBank.MusicRate;

    /// <summary>
    /// The positional numbers are tempo, key, scale, chord degrees and bars, with pump depth last.
    /// Keep each progression at four chords, since the composer writes melody in four-bar phrases
    /// against bars 0 to 3, and keep the bars at 8, 12 or 16, the lengths its section plans cover.
    /// Degrees count from 0 within the scale: the menu's 0, 5, 3, 4 in key 5 major are the chords
    /// F, D minor, B flat and C. The loop's length follows from tempo and bars: 100 BPM and 8 bars
    /// give 128 steps of 0.15 s, or 19.2 s.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, MusicStyle Style)> Styles =
    [
        (SoundNames.MusicMenu, new MusicStyle(112, 5, MusicStyle.Major, [0, 5, 3, 4], 8,
            BassPattern.Walking, ChordStyle.Syncopated, false, DrumPattern.Bounce, Wave.Triangle, true, 0.25)),
        (SoundNames.MusicStartUp, new MusicStyle(100, 0, MusicStyle.Major, [0, 3, 5, 4], 8,
            BassPattern.OctavePump, ChordStyle.Pad, false, DrumPattern.HalfTime, Wave.Triangle, true, 0.15)),
        (SoundNames.MusicArena1, new MusicStyle(128, 7, MusicStyle.Major, [0, 4, 5, 3], 16,
            BassPattern.Offbeat, ChordStyle.OffbeatStabs, true, DrumPattern.FourOnFloor, Wave.Square, false, 0.45)),
        (SoundNames.MusicArena2, new MusicStyle(140, 9, MusicStyle.Minor, [0, 5, 2, 6], 16,
            BassPattern.Driving, ChordStyle.Arpeggio, false, DrumPattern.Breakbeat, Wave.Saw, false, 0.2)),
        (SoundNames.MusicArena3, new MusicStyle(120, 2, MusicStyle.Mixolydian, [0, 6, 3, 0], 12,
            BassPattern.Syncopated, ChordStyle.Syncopated, true, DrumPattern.FourOnFloor, Wave.Square, true, 0.35)),
        (SoundNames.MusicArena4, new MusicStyle(150, 4, MusicStyle.Major, [0, 3, 4, 3], 16,
            BassPattern.OctavePump, ChordStyle.OffbeatStabs, false, DrumPattern.Bounce, Wave.Triangle, true, 0.3)),
        (SoundNames.MusicArena5, new MusicStyle(132, 10, MusicStyle.Major, [1, 4, 0, 5], 16,
            BassPattern.Offbeat, ChordStyle.Arpeggio, true, DrumPattern.FourOnFloor, Wave.Saw, false, 0.4)),
        (SoundNames.MusicArena6, new MusicStyle(136, 5, MusicStyle.Minor, [0, 3, 4, 4], 16,
            BassPattern.Driving, ChordStyle.OffbeatStabs, true, DrumPattern.FourOnFloor, Wave.Square, false, 0.3)),
        (SoundNames.MusicArena7, new MusicStyle(108, 0, MusicStyle.Mixolydian, [0, 6, 5, 4], 12,
            BassPattern.Walking, ChordStyle.Pad, false, DrumPattern.HalfTime, Wave.Triangle, true, 0.2)),
        (SoundNames.MusicArena8, new MusicStyle(146, 8, MusicStyle.Minor, [0, 5, 6, 4], 16,
            BassPattern.OctavePump, ChordStyle.Arpeggio, false, DrumPattern.Breakbeat, Wave.Saw, false, 0.35)),
        (SoundNames.MusicArena9, new MusicStyle(134, 3, MusicStyle.Major, [0, 4, 1, 5], 16,
            BassPattern.Syncopated, ChordStyle.Syncopated, true, DrumPattern.Bounce, Wave.Square, true, 0.4)),
        (SoundNames.MusicArena10, new MusicStyle(156, 11, MusicStyle.Minor, [0, 1, 5, 4], 16,
            BassPattern.Driving, ChordStyle.OffbeatStabs, false, DrumPattern.FourOnFloor, Wave.Saw, false, 0.25)),
        (SoundNames.MusicArena11, new MusicStyle(142, 6, MusicStyle.Mixolydian, [0, 2, 5, 4], 16,
            BassPattern.Walking, ChordStyle.Arpeggio, true, DrumPattern.Breakbeat, Wave.Square, false, 0.3)),
        (SoundNames.MusicArena12, new MusicStyle(118, 1, MusicStyle.Minor, [0, 6, 3, 5], 12,
            BassPattern.Offbeat, ChordStyle.Pad, false, DrumPattern.FourOnFloor, Wave.Triangle, true, 0.35)),
        // The frozen lake: bright and light on its feet, bells over a walking bass.
        (SoundNames.MusicArena13, new MusicStyle(152, 2, MusicStyle.Major, [0, 5, 3, 4], 16,
            BassPattern.Walking, ChordStyle.Arpeggio, true, DrumPattern.Bounce, Wave.Triangle, true, 0.25)),
        // The houses: an easy homely swing.
        (SoundNames.MusicArena14, new MusicStyle(112, 7, MusicStyle.Mixolydian, [0, 3, 4, 0], 12,
            BassPattern.Syncopated, ChordStyle.Syncopated, true, DrumPattern.HalfTime, Wave.Square, false, 0.3)),
        // The quarantine: a tense minor pulse.
        (SoundNames.MusicArena15, new MusicStyle(138, 4, MusicStyle.Minor, [0, 5, 6, 4], 16,
            BassPattern.Driving, ChordStyle.OffbeatStabs, false, DrumPattern.Breakbeat, Wave.Saw, false, 0.4)),
    ];

    /// <summary>
    /// Select is lazy and each recipe holds only a function, so listing the recipes composes
    /// nothing; a track is rendered when its function is called. Each lambda captures its own
    /// track, so the recipes can be run in any order.
    /// </summary>
    public static IEnumerable<SoundRecipe> Recipes()
        => Styles.Select(track => new SoundRecipe(track.Name, name => MusicComposer.Render(name, track.Style, Rate)));
}
