/*
 * Holds the scene's colours as static fields, each parsed from a hex string once, when the class
 * is initialised, and shared by every reader afterwards. Plain cell colours stand alone, while
 * floors and floorSides are parallel arrays of three, so a floor and its side are matched by index
 * and must grow together. Skins bundle four colours under a name, and extraSnakes picks from them
 * by position. Initialisers run from top to bottom, so a field that reads another must stay below
 * it. The arrays are readonly only as references; writing to an element would change it for all
 * readers.
 */
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The game's colours: soft, light surfaces with a few clear accents for the special cells.</summary>
public static class Palette
{
    /// <summary>
    /// Same value as the first entry of floors, but parsed separately, so changing one leaves the
    /// other as it was.
    /// </summary>
    public static readonly Color backdrop = Color.FromHex("#EFE6DA");
    public static readonly Color tile = Color.FromHex("#FBF5EC");
    /// <summary>
    /// Close to tile on purpose of contrast: 17, 22 and 29 steps darker in red, green and blue, so
    /// widening the gap makes a stronger pattern.
    /// </summary>
    public static readonly Color checker = Color.FromHex("#EADFCF");
    public static readonly Color finishLine = Color.FromHex("#FFE29A");
    /// <summary>The caption that says why a level was lost or a stroke not taken.</summary>
    public static readonly Color caption = Color.FromHex("#D9483B");
    /// <summary>The hint's arrow, button and message.</summary>
    public static readonly Color hint = Color.FromHex("#7B61FF");

    /// <summary>
    /// Each base colour with a Top partner (wall, pushCube, pushHoleBlock, gem) is darker than it
    /// in all three channels; recolour both to keep that shading.
    /// </summary>
    public static readonly Color wall = Color.FromHex("#9DB0C4");
    public static readonly Color wallTop = Color.FromHex("#BBCCDD");
    public static readonly Color bridgeDeck = Color.FromHex("#D8A56C");
    public static readonly Color bridgeRail = Color.FromHex("#A9784A");
    public static readonly Color arrow = Color.FromHex("#F0866A");
    public static readonly Color arrowGlow = Color.FromHex("#FFD3C4");
    public static readonly Color junction = Color.FromHex("#4FA89A");
    public static readonly Color junctionHub = Color.FromHex("#BFE3DC");
    public static readonly Color door = Color.FromHex("#8D73B5");
    public static readonly Color doorPost = Color.FromHex("#6A5590");
    public static readonly Color doorStripe = Color.FromHex("#F3ECFA");
    public static readonly Color pin = Color.FromHex("#E6B23F");
    public static readonly Color pinKnob = Color.FromHex("#C98E1B");
    public static readonly Color pinBall = Color.FromHex("#E0645F");
    public static readonly Color pinBallBumper = Color.FromHex("#F6B3A6");
    public static readonly Color pushCube = Color.FromHex("#F1A45B");
    public static readonly Color pushCubeTop = Color.FromHex("#F7C28E");
    public static readonly Color pushHoleBlock = Color.FromHex("#8FBF73");
    public static readonly Color pushHoleBlockTop = Color.FromHex("#B3D79C");
    /// <summary>
    /// Darker than holeRim in every channel, so the rim stands out against it.
    /// </summary>
    public static readonly Color hole = Color.FromHex("#4B4658");
    public static readonly Color holeRim = Color.FromHex("#77708A");
    public static readonly Color gem = Color.FromHex("#47C6E8");
    public static readonly Color gemTop = Color.FromHex("#A6E9FA");
    public static readonly Color eyeWhite = Color.FromHex("#FFFFFF");
    public static readonly Color pupil = Color.FromHex("#2B2B36");
    public static readonly Color bonusLine = Color.FromHex("#F8E4AE");
    public static readonly Color bonusLineAlt = Color.FromHex("#EDC673");
    public static readonly Color bonusWall = Color.FromHex("#C79A42");
    /// <summary>
    /// The two spike tones differ by 56 to 60 steps per channel, which keeps their hue nearly
    /// equal.
    /// </summary>
    public static readonly Color spikeLight = Color.FromHex("#B9B3C4");
    public static readonly Color spikeDark = Color.FromHex("#7E778C");

    /// <summary>Floor colours cycled by level.</summary>
    public static readonly Color[] floors = [Color.FromHex("#EFE6DA"), Color.FromHex("#E3EDE4"), Color.FromHex("#E6E6F2")];

    /// <summary>Side colours of the free-ride floor, same cycle.</summary>
    public static readonly Color[] floorSides = [Color.FromHex("#D9CBB8"), Color.FromHex("#C7D9C9"), Color.FromHex("#CFCFE3")];

    /// <summary>One skin of the main snake: head, light segments, dark segments and the joints between them.</summary>
    public readonly record struct Skin(string name, Color head, Color light, Color dark, Color connector);

    /// <summary>
    /// Must stay above extraSnakes, which indexes this array while the class initialises; below it,
    /// the array would still be null and initialisation would throw. Order matters too: extraSnakes
    /// takes 0, 3, 1, 2, 4, which gives Meadow, Lagoon, Tangerine, Lilac, Blossom. In each skin the
    /// light tone is brighter than the dark one, and the connector is darker than both.
    /// </summary>
    public static readonly Skin[] skins =
    [
        new("Meadow", Color.FromHex("#4FA865"), Color.FromHex("#93D5A2"), Color.FromHex("#6CBE80"), Color.FromHex("#5AA96D")),
        new("Tangerine", Color.FromHex("#EE7F3B"), Color.FromHex("#F8BE8C"), Color.FromHex("#F29B5D"), Color.FromHex("#DB8246")),
        new("Lilac", Color.FromHex("#8A67C4"), Color.FromHex("#C5B2EA"), Color.FromHex("#A68BDA"), Color.FromHex("#9273C9")),
        new("Lagoon", Color.FromHex("#3E8BD6"), Color.FromHex("#9CC7F2"), Color.FromHex("#6EA8E6"), Color.FromHex("#5393D6")),
        new("Blossom", Color.FromHex("#DB5C91"), Color.FromHex("#F5B3CE"), Color.FromHex("#EB86AF"), Color.FromHex("#D9719C")),
        new("Sunny", Color.FromHex("#D9A21F"), Color.FromHex("#F6DC8A"), Color.FromHex("#EDC355"), Color.FromHex("#D7AB3A")),
        new("Cherry", Color.FromHex("#C93A3A"), Color.FromHex("#F29A93"), Color.FromHex("#E0625C"), Color.FromHex("#C94E4A")),
        new("Graphite", Color.FromHex("#3F4452"), Color.FromHex("#A3A9B8"), Color.FromHex("#6C7383"), Color.FromHex("#585E6D")),
    ];

    /// <summary>Colours of the extra snakes of a level (index 1 and up); entry 0 stands for the main snake's own skin.</summary>
    public static readonly Skin[] extraSnakes =
    [
        skins[0],
        skins[3],
        skins[1],
        skins[2],
        skins[4],
    ];
}
