/*
 * Names icon glyphs as one-character strings, so callers can join them to ordinary label text.
 * IsIcon tests a code point against the range U+E000 to U+F8FF, and the constants here lie inside
 * it. SymbolSubstitutes goes the other way, from an ordinary symbol's code point to an icon's. It
 * repeats the icon numbers as integers and does not refer to the constants, so a changed glyph
 * must be changed in both places. Nothing here alters state; the class only supplies constants, a
 * range test and a lookup table.
 */
namespace SketchIsles.Engine;

/// <summary>
/// Icon glyphs of the bundled icon font, as text. Put them in any label ("\uf51e 120"); the backend draws code points
/// the text face lacks from the icon face. A few ordinary symbols (★ ← → ✓ ✕ ♥ ♪ ⚙ ⏱ ▶) map onto icons too.
/// </summary>
public static class Icons
{
    public const string Ad = "\uf641";
    public const string Anchor = "\uf13d";
    /// <summary>
    /// The four arrow glyphs are also the targets of ↑, ↓, ← and → in SymbolSubstitutes; '←', for
    /// example, maps to 0xf060, the value of ArrowLeft.
    /// </summary>
    public const string ArrowDown = "\uf063";
    public const string ArrowLeft = "\uf060";
    public const string ArrowRight = "\uf061";
    public const string ArrowUp = "\uf062";
    public const string Bars = "\uf0c9";
    public const string Bell = "\uf0f3";
    public const string Bolt = "\uf0e7";
    public const string Box = "\uf466";
    public const string BoxOpen = "\uf49e";
    public const string Bullhorn = "\uf0a1";
    public const string Calendar = "\uf133";
    public const string CalendarCheck = "\uf274";
    public const string Cat = "\uf6be";
    /// <summary>
    /// Shared target of ✓ and ✔, so both symbols end up as the same glyph; CheckCircle has no
    /// symbol mapped to it.
    /// </summary>
    public const string Check = "\uf00c";
    public const string CheckCircle = "\uf058";
    /// <summary>
    /// No symbol maps here: ⏱ goes to Stopwatch (0xf2f2), while ⌛ and ⏳ go to Hourglass (0xf254).
    /// </summary>
    public const string Clock = "\uf017";
    public const string Cloud = "\uf0c2";
    public const string Cog = "\uf013";
    public const string Coins = "\uf51e";
    public const string Crown = "\uf521";
    public const string Crow = "\uf520";
    public const string Dice = "\uf522";
    public const string Dog = "\uf6d3";
    public const string Dove = "\uf4ba";
    public const string Envelope = "\uf0e0";
    public const string Eraser = "\uf12d";
    public const string Exclamation = "\uf12a";
    public const string Expand = "\uf065";
    public const string Feather = "\uf52d";
    public const string Film = "\uf008";
    public const string Fire = "\uf06d";
    public const string Fish = "\uf578";
    public const string Gem = "\uf3a5";
    public const string Gift = "\uf06b";
    public const string Hammer = "\uf6e3";
    public const string Hand = "\uf256";
    public const string HandPointer = "\uf25a";
    /// <summary>
    /// Both ♥ and ❤ map to this value, so text using either symbol changes with it.
    /// </summary>
    public const string Heart = "\uf004";
    public const string Home = "\uf015";
    public const string Horse = "\uf6f0";
    public const string Hourglass = "\uf254";
    public const string Info = "\uf129";
    public const string Leaf = "\uf06c";
    public const string Lightbulb = "\uf0eb";
    public const string ListUl = "\uf0ca";
    public const string Lock = "\uf023";
    public const string LockOpen = "\uf3c1";
    public const string Magic = "\uf0d0";
    public const string Map = "\uf279";
    public const string MapMarker = "\uf041";
    public const string Minus = "\uf068";
    public const string Moon = "\uf186";
    /// <summary>
    /// ♪ and ♫ both lead here, so the substitution loses the difference between the two notes.
    /// </summary>
    public const string Music = "\uf001";
    public const string Paintbrush = "\uf1fc";
    public const string Palette = "\uf53f";
    public const string Pause = "\uf04c";
    public const string Paw = "\uf1b0";
    public const string Pencil = "\uf303";
    public const string PiggyBank = "\uf4d3";
    public const string Play = "\uf04b";
    public const string Plus = "\uf067";
    public const string Question = "\uf128";
    public const string Redo = "\uf01e";
    public const string Road = "\uf018";
    public const string Rocket = "\uf135";
    public const string Seedling = "\uf4d8";
    public const string Share = "\uf064";
    public const string Shield = "\uf3ed";
    public const string Ship = "\uf21a";
    public const string ShoppingCart = "\uf07a";
    /// <summary>
    /// ★, ☆ and ⭐ all map to 0xf005, so a filled and an outlined star cannot be told apart after
    /// substitution; StarHalf is reached only by its own code point.
    /// </summary>
    public const string Star = "\uf005";
    public const string StarHalf = "\uf089";
    public const string Stopwatch = "\uf2f2";
    public const string Store = "\uf54e";
    public const string Sun = "\uf185";
    public const string Sync = "\uf021";
    public const string Tasks = "\uf0ae";
    /// <summary>
    /// ✕, ✖ and ✗ share this value in SymbolSubstitutes; TimesCircle is a separate glyph with no
    /// symbol of its own.
    /// </summary>
    public const string Times = "\uf00d";
    public const string TimesCircle = "\uf057";
    public const string Tools = "\uf7d9";
    public const string Trash = "\uf1f8";
    public const string Tree = "\uf1bb";
    public const string Trophy = "\uf091";
    public const string Tshirt = "\uf553";
    public const string Undo = "\uf0e2";
    public const string User = "\uf007";
    public const string Users = "\uf0c0";
    public const string Video = "\uf03d";
    public const string VolumeMute = "\uf6a9";
    public const string VolumeOff = "\uf026";
    public const string VolumeUp = "\uf028";
    public const string Water = "\uf773";
    public const string Wrench = "\uf0ad";

    /// <summary>True for code points in the icon font's private-use block.</summary>
    public static bool IsIcon(int codepoint) => codepoint is >= 0xE000 and <= 0xF8FF;

    /// <summary>Ordinary symbols the text face lacks, drawn with the icon that looks like them.</summary>
    public static readonly IReadOnlyDictionary<int, int> SymbolSubstitutes = new Dictionary<int, int>
    {
        ['★'] = 0xf005, ['☆'] = 0xf005, ['⭐'] = 0xf005,
        ['←'] = 0xf060, ['→'] = 0xf061, ['↑'] = 0xf062, ['↓'] = 0xf063,
        ['✓'] = 0xf00c, ['✔'] = 0xf00c, ['✕'] = 0xf00d, ['✖'] = 0xf00d, ['✗'] = 0xf00d,
        ['♥'] = 0xf004, ['❤'] = 0xf004, ['♪'] = 0xf001, ['♫'] = 0xf001,
        ['⚙'] = 0xf013, ['⏱'] = 0xf2f2, ['⌛'] = 0xf254, ['⏳'] = 0xf254,
        ['▶'] = 0xf04b, ['⏸'] = 0xf04c, ['⚡'] = 0xf0e7, ['☀'] = 0xf185, ['☁'] = 0xf0c2,
    };
}
