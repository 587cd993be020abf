namespace Pelloria.Tools.ShelfSongs;

/// <summary>
/// The songs that come with the app: tunes a child of five to eight knows, all in the public domain,
/// written down by ear from the tunes themselves, each within the keyboard's 25 keys (C4 to C6), and
/// the story's own Starlight Song. Keys were chosen to keep every tune on the keys.
/// </summary>
internal static class Shelf
{
    public static readonly Tune[] Tunes =
    [
        // Lulu's "la-la-lee" (G G C, rising) opens each phrase; the last phrase comes home to C.
        new("The Starlight Song", 96,
            "G4 G4 C5/2 | B4 A4 G4/2 | E4 F4 G4 A4 | G4/4 | " +
            "G4 G4 C5/2 | D5 C5 B4/2 | A4 B4 C5 A4 | G4/4 | " +
            "E4 E4 F4 G4 | A4 A4 G4/2 | F4 F4 E4 D4 | E4/4 | " +
            "G4 G4 C5/2 | B4 A4 G4 E4 | D4 E4 F4 D4 | C4/4"),
        new("Twinkle Twinkle Little Star", 100,
            "C4 C4 G4 G4 | A4 A4 G4/2 | F4 F4 E4 E4 | D4 D4 C4/2 | " +
            "G4 G4 F4 F4 | E4 E4 D4/2 | G4 G4 F4 F4 | E4 E4 D4/2 | " +
            "C4 C4 G4 G4 | A4 A4 G4/2 | F4 F4 E4 E4 | D4 D4 C4/2"),
        new("Mary Had a Little Lamb", 110,
            "E4 D4 C4 D4 | E4 E4 E4/2 | D4 D4 D4/2 | E4 G4 G4/2 | " +
            "E4 D4 C4 D4 | E4 E4 E4 E4 | D4 D4 E4 D4 | C4/4"),
        new("Are You Sleeping", 110,
            "F4 G4 A4 F4 | F4 G4 A4 F4 | A4 A#4 C5/2 | A4 A#4 C5/2 | " +
            "C5/0.5 D5/0.5 C5/0.5 A#4/0.5 A4 F4 | C5/0.5 D5/0.5 C5/0.5 A#4/0.5 A4 F4 | " +
            "F4 C4 F4/2 | F4 C4 F4/2"),
        // In six-eight: a dotted quarter is 1.5 beats, the "merrily" eighths half a beat each.
        new("Row Row Row Your Boat", 150,
            "C4/1.5 C4/1.5 | C4/1 D4/0.5 E4/1.5 | E4/1 D4/0.5 E4/1 F4/0.5 | G4/3 | " +
            "C5/0.5 C5/0.5 C5/0.5 G4/0.5 G4/0.5 G4/0.5 | E4/0.5 E4/0.5 E4/0.5 C4/0.5 C4/0.5 C4/0.5 | " +
            "G4/1 F4/0.5 E4/1 D4/0.5 | C4/3"),
        new("Old MacDonald", 120,
            "F4 F4 F4 C4 | D4 D4 C4/2 | A4 A4 G4 G4 | F4/3 C4 | " +
            "F4 F4 F4 C4 | D4 D4 C4/2 | A4 A4 G4 G4 | F4/3 C4/0.5 C4/0.5 | " +
            "F4 F4 F4 C4/0.5 C4/0.5 | F4 F4 F4/2 | " +
            "F4/0.5 F4/0.5 F4 F4/0.5 F4/0.5 F4 | F4/0.5 F4/0.5 F4/0.5 F4/0.5 F4 F4 | " +
            "F4 F4 F4 C4 | D4 D4 C4/2 | A4 A4 G4 G4 | F4/4"),
        new("London Bridge", 110,
            "G4/1.5 A4/0.5 G4 F4 | E4 F4 G4/2 | D4 E4 F4/2 | E4 F4 G4/2 | " +
            "G4/1.5 A4/0.5 G4 F4 | E4 F4 G4/2 | D4/2 G4/2 | E4 C4/3"),
        new("Hot Cross Buns", 100,
            "E4 D4 C4/2 | E4 D4 C4/2 | C4/0.5 C4/0.5 C4/0.5 C4/0.5 D4/0.5 D4/0.5 D4/0.5 D4/0.5 | E4 D4 C4/2"),
        // In G, so that the low fifth of the third line stays on the keys.
        new("Ode to Joy", 110,
            "B4 B4 C5 D5 | D5 C5 B4 A4 | G4 G4 A4 B4 | B4/1.5 A4/0.5 A4/2 | " +
            "B4 B4 C5 D5 | D5 C5 B4 A4 | G4 G4 A4 B4 | A4/1.5 G4/0.5 G4/2 | " +
            "A4 A4 B4 G4 | A4 B4/0.5 C5/0.5 B4 G4 | A4 B4/0.5 C5/0.5 B4 A4 | G4 A4 D4/2 | " +
            "B4 B4 C5 D5 | D5 C5 B4 A4 | G4 G4 A4 B4 | A4/1.5 G4/0.5 G4/2"),
        new("Jingle Bells", 120,
            "E4 E4 E4/2 | E4 E4 E4/2 | E4 G4 C4/1.5 D4/0.5 | E4/4 | " +
            "F4 F4 F4/1.5 F4/0.5 | F4 E4 E4 E4/0.5 E4/0.5 | E4 D4 D4 E4 | D4/2 G4/2 | " +
            "E4 E4 E4/2 | E4 E4 E4/2 | E4 G4 C4/1.5 D4/0.5 | E4/4 | " +
            "F4 F4 F4 F4 | F4 E4 E4 E4/0.5 E4/0.5 | G4 G4 F4 D4 | C4/4"),
        // In F and six-eight, as "Row Row Row" is.
        new("Itsy Bitsy Spider", 150,
            "C4/0.5 | F4/1 F4/0.5 F4/1 G4/0.5 | A4/1.5 A4/1 A4/0.5 | G4/1 F4/0.5 G4/1 A4/0.5 | F4/3 | " +
            "A4/1.5 A4/1 A#4/0.5 | C5/1.5 C5/1.5 | A#4/1 A4/0.5 A#4/1 C5/0.5 | A4/3 | " +
            "F4/1.5 F4/1 G4/0.5 | A4/1.5 A4/1.5 | G4/1 F4/0.5 G4/1 A4/0.5 | F4/3 | " +
            "C4/0.5 C4/0.5 | F4/1 F4/0.5 F4/1 G4/0.5 | A4/1.5 A4/1 A4/0.5 | G4/1 F4/0.5 G4/1 A4/0.5 | F4/3"),
        // In three-four, in F so that its low start sits on middle C.
        new("Happy Birthday", 100,
            "C4/0.75 C4/0.25 | D4 C4 F4 | E4/2 C4/0.75 C4/0.25 | D4 C4 G4 | F4/2 C4/0.75 C4/0.25 | " +
            "C5 A4 F4 | E4 D4/2 A#4/0.75 A#4/0.25 | A4 F4 G4 | F4/3"),
        new("This Old Man", 120,
            "G4 E4 G4/2 | G4 E4 G4/2 | A4/0.5 G4/0.5 F4 E4 D4/0.5 E4/0.5 | F4/2 R/1 E4/0.5 F4/0.5 | " +
            "G4 C4 C4/0.5 C4/0.5 C4 | C4/0.5 D4/0.5 E4/0.5 F4/0.5 G4/2 | G4 D4 D4 F4 | E4/0.5 D4/0.5 C4/3"),
    ];
}
