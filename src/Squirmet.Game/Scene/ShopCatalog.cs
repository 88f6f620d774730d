using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// What the shop sells: the snake skins of <see cref="Palette.skins"/> and the board backgrounds,
/// with a picture of each. Background 0 is the plain floor; background i above 0 lays texture i - 1
/// over the floor (see <see cref="Floor.Refresh"/>).
/// </summary>
public static class ShopCatalog
{
    /// <summary>One background: its floor texture and the part of it a shop picture shows.</summary>
    private readonly record struct Background(string name, Func<Texture> texture, float pictureSpan);

    private static readonly Background[] backgrounds =
    [
        new("Sand", () => Texture.Checker(Color.FromHex("#F3E3CF"), Color.FromHex("#E9D3B8"), 16, 8, "BackgroundSand"), 0.25f),
        new("Mint", () => Texture.Checker(Color.FromHex("#DDEFE0"), Color.FromHex("#C9E4CE"), 16, 8, "BackgroundMint"), 0.25f),
        new("Sunrise", () => Texture.VerticalGradient(Color.FromHex("#FFE9A8"), Color.FromHex("#FFC98F"), 64, "BackgroundSunrise"), 1f),
        new("Rose", () => Texture.Checker(Color.FromHex("#F6DDE6"), Color.FromHex("#EEC8D6"), 16, 8, "BackgroundRose"), 0.25f),
        new("Ocean", Dots, 0.25f),
    ];

    /// <summary>Number of backgrounds, the plain floor included.</summary>
    public static int backgroundCount => backgrounds.Length + 1;

    /// <summary>The floor textures of backgrounds 1 and up, made afresh for one scene.</summary>
    public static Texture[] BackgroundTextures()
    {
        var textures = new Texture[backgrounds.Length];
        for (int i = 0; i < textures.Length; i++) textures[i] = backgrounds[i].texture();
        return textures;
    }

    /// <summary>
    /// The pictures of the shop's tiles, skins and backgrounds (the plain floor first). They are made
    /// blank, so a scene starts at once, and painted by <see cref="Paint"/> when the shop first opens.
    /// </summary>
    public sealed class Pictures
    {
        private readonly Texture[] _floorTextures;
        private bool _painted;

        public Pictures(Texture[] floorTextures)
        {
            _floorTextures = floorTextures;
            skins = new Texture[Palette.skins.Length];
            for (int i = 0; i < skins.Length; i++) skins[i] = Blank("Skin_" + Palette.skins[i].name);
            backgrounds = new Texture[floorTextures.Length + 1];
            backgrounds[0] = Blank("BackgroundPlain");
            for (int i = 0; i < floorTextures.Length; i++) backgrounds[i + 1] = Blank("Background" + (i < ShopCatalog.backgrounds.Length ? ShopCatalog.backgrounds[i].name : i.ToString()));
        }

        public Texture[] skins { get; }
        public Texture[] backgrounds { get; }

        public void Paint()
        {
            if (_painted) return;
            _painted = true;
            for (int i = 0; i < skins.Length; i++) UiArt.SkinPicture(Palette.skins[i], skins[i]);
            UiArt.BackgroundPicture(null, Palette.floors[0], 1f, backgrounds[0]);
            for (int i = 0; i < _floorTextures.Length; i++)
            {
                float span = i < ShopCatalog.backgrounds.Length ? ShopCatalog.backgrounds[i].pictureSpan : 1f;
                UiArt.BackgroundPicture(_floorTextures[i], Palette.floors[0], span, backgrounds[i + 1]);
            }
        }

        private static Texture Blank(string name) => new(UiArt.PictureSize, UiArt.PictureSize, name);
    }

    /// <summary>Pale blue with white dots on a staggered grid.</summary>
    private static Texture Dots()
    {
        const int size = 128;
        const int cell = 16;
        var water = Color.FromHex("#CDE5F4");
        var foam = Color.FromHex("#F4FAFF");
        var t = new Texture(size, size, "BackgroundOcean") { repeat = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int row = y / cell;
                float cx = (x + (row & 1) * cell / 2) % cell - cell / 2f + 0.5f;
                float cy = y % cell - cell / 2f + 0.5f;
                float d = MathF.Sqrt(cx * cx + cy * cy);
                t.SetPixel(x, y, Color.Lerp(foam, water, Math.Clamp(d - 3.5f, 0f, 1f)));
            }
        t.Apply();
        return t;
    }
}
