/*
 * Holds the colours as hex strings that the piece builders pass straight into the template JSON,
 * so a change here reaches a template only when it is generated again. Most solid pieces take a
 * base colour and, right after it, the matching Glow constant.
 */
namespace LevelGen;

/// <summary>The game's colours: pastel course tones, accents, runners, springs and gold.</summary>
internal static class Palette
{
    /// <summary>
    /// Must stay declared above Worlds: static initialisers run in textual order, and the Meadow
    /// entry stores this same array, so it would be null if Worlds came first. Changing an element
    /// at run time would change Meadow's tones too.
    /// </summary>
    public static readonly string[] Course = ["#93D6A8", "#F2D27E", "#A3B9EE"];
    public const string Rail = "#C8B3E6";
    public const string Pit = "#7FB596";
    public const string Accent = "#FF7A5C";
    public const string AccentDeep = "#8D6BEF";
    public const string Pole = "#D8DDE6";
    public const string Player = "#3D7BF2";
    public const string PlayerDark = "#2A5BC0";
    public const string Ai = "#FF8A3D";
    public const string AiDark = "#D9662A";
    public const string Skin = "#F7D6B5";
    public const string EyeWhite = "#F4F4F0";
    public const string Pupil = "#2B2B38";
    public const string Spring = "#B9C0CA";
    /// <summary>
    /// Goes on the coil's three rings only; the core between them is given the base colour alone.
    /// </summary>
    public const string SpringGlow = "#1A1D22";
    public const string Gold = "#FFD23F";
    public const string GoldGlow = "#6B5200";
    public const string Gate = "#9FDCFF";
    public const string GateGlow = "#1F4A66";
    /// <summary>
    /// The finish band picks this where column plus row is even, so row 0 starts light and row 1
    /// starts dark.
    /// </summary>
    public const string CheckLight = "#F2F0EA";
    public const string CheckDark = "#3B3B4A";
    public const string Arch = "#FF5E8A";
    public const string Line = "#FF6F91";
    /// <summary>
    /// Needs at least five entries: finish emitter i fades from entry i to entry i + 2, so the
    /// third runs from 2 to 4.
    /// </summary>
    public static readonly string[] Confetti = ["#FF5E8A", "#FFD23F", "#4FC3F7", "#7ED957", "#B388FF"];
    public const string Narrow = "#FF9F1C";
    public const string NarrowGlow = "#5A3300";
    /// <summary>
    /// Despite its name, this is the sill's base colour, paired there with NarrowGlow; the tunnel
    /// sill and bridge strip use their GlowLight colours the same way.
    /// </summary>
    public const string NarrowGlowLight = "#FFE0A8";
    public const string Tunnel = "#3FB8A8";
    public const string TunnelGlow = "#0D3F38";
    public const string TunnelGlowLight = "#B8F0E6";
    public const string BridgeGlow = "#2E2A6B";
    public const string BridgeGlowLight = "#C9C2FF";
    public const string Pad = "#3FD6C8";
    public const string PadGlow = "#0E5C55";
    public const string Belt = "#7C8CA8";
    public const string BeltArrow = "#FFE27A";
    public const string BeltArrowGlow = "#5A4A00";
    public const string Rough = "#B58F69";
    public const string RoughSpike = "#7A5A3E";
    public const string Tile = "#E58C6E";
    public const string TileDark = "#CF7659";
    public const string TileCrack = "#7A3E2C";
    public const string Slider = "#E0559A";
    public const string SliderGlow = "#4A0F2C";
    public const string SliderTrack = "#F5A9CB";

    /// <summary>The worlds of ten levels each: their course tones, sky and ambient light.</summary>
    public static readonly (string Name, string[] Tones, string Sky, string Ambient)[] Worlds =
    [
        ("Meadow", Course, "#9ECCF2", "#6B7894"),
        ("Dunes", ["#F4D8A6", "#E9B98A", "#F7E7C4"], "#F6C9A0", "#8A7466"),
        ("Glacier", ["#BFE3F2", "#D9D4F5", "#A9D8D2"], "#B9D6F0", "#6A7A99"),
        ("Orchard", ["#F5B8C8", "#C9E4A8", "#F7D99B"], "#F3C6E0", "#85708A"),
    ];
}
