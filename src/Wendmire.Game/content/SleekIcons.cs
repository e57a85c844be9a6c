/*
 * Turns icon, widget and skill names into textures through small drawing recipes. registerAll
 * walks three sets of names and gives the registry one closure per name. When a closure runs, it
 * reaches drawIcon, drawSleek or a skill recipe, which in most cases chains shapes onto a new
 * IconArt and ends with paint. Recipe coordinates fit a square of about 64 units with y growing
 * downwards, even where IconArt is constructed with 16 or 32. Icon and skill names come straight
 * from their dictionaries, but sleekNames is kept by hand beside the switch in drawSleek, so the
 * two must change together.
 */
using Wendmire.Engine;
using static Wendmire.Game.Content.IconArt;

namespace Wendmire.Game.Content;

/// <summary>
/// Every icon under "Textures/Icons/" and every kit texture under "Textures/Sleek/" that the screens name,
/// registered at start-up and drawn the first time one is loaded. The icons are white pictograms with a dark
/// outline and a few accent colours, drawn at 64 pixels so they stay crisp at twice the GUI scale.
/// </summary>
public static class SleekIcons
{
    /// <summary>
    /// Builds a head and shoulders around (cx, cy), multiplying each offset and radius by scale so
    /// the figure grows about that point. At (32, 28) with scale 1.15 the head is centred at y 14.2
    /// with radius 10.35, and the body runs from y 29.15 to 53.3. It returns the chained art, so
    /// calls can be nested to place several figures, as the clan icon does.
    /// </summary>
    private static IconArt person(IconArt a, float cx, float cy, float scale, Color? c = null) => a
        .disc(cx, cy - 12 * scale, 9 * scale, c)
        .box(cx - 15 * scale, cy + 1 * scale, cx + 15 * scale, cy + 22 * scale, 9 * scale, c);

    /// <summary>
    /// Stacks count V-shaped strokes for the rank icons. A count of zero or less draws nothing and
    /// hands the art back as it came.
    /// </summary>
    private static IconArt chevrons(IconArt a, int count, bool up, Color c)
    {
        // Starts half the stack's height above the middle, so the stack stays centred on y 32
        // whatever the count: three chevrons sit at 23, 32 and 41.
        float top = 32 - (count - 1) * 4.5f;
        for (int i = 0; i < count; i++)
        {
            float y = top + i * 9;
            // Smaller y is higher, so an upward chevron has its middle point at y - 4 and its ends
            // at y + 6; the other branch swaps the two offsets to point down.
            a = up ? a.stroke(5, c, 14, y + 6, 32, y - 4, 50, y + 6) : a.stroke(5, c, 14, y - 4, 32, y + 6, 50, y - 4);
        }
        return a;
    }

    /// <summary>
    /// Draws three signal bars, of which the first lit ones take colour c and the rest are grey.
    /// Zero would leave them all grey, and three or more colours them all.
    /// </summary>
    private static IconArt bars(IconArt a, int lit, Color c)
    {
        for (int i = 0; i < 3; i++)
        {
            // The bars share a bottom edge at y 52 and only the top moves: the tops are 44, 32 and
            // 20, giving heights of 8, 20 and 32, at x 12, 27 and 42.
            float x = 12 + i * 15, top = 44 - i * 12;
            a = a.box(x, top, x + 10, 52, 2, i < lit ? c : grey);
        }
        return a;
    }

    /// <summary>
    /// The base for both save icons: a body with a slot at the top and a label area at the bottom
    /// passed through hole. Callers add their coloured disc at (48, 48) afterwards, which overlaps
    /// the label area, so it has to come after these holes.
    /// </summary>
    private static IconArt floppy(IconArt a) => a
        .box(10, 10, 50, 54, 4)
        .hole(h => h.box(18, 10, 40, 24, 1))
        .hole(h => h.box(17, 34, 43, 54, 2));

    /// <summary>
    /// The same padlock serves as closed and open. With a lift of 0 the shackle ring is centred at
    /// y 27 and its lower half lies within the body, which begins at y 28; with a lift of 8 the
    /// centre moves to 19 and the ring barely reaches the body. The ring is chained before the body
    /// so that the body goes over it.
    /// </summary>
    private static IconArt padlock(IconArt a, float shackleLift, Color body) => a
        .ring(32, 27 - shackleLift, 11, 5)
        .box(14, 28, 50, 56, 5, body)
        .hole(h => h.disc(32, 39, 4).line(32, 40, 32, 48, 4));

    /// <summary>
    /// One recipe per icon name, each taking an IconArt and returning the chained result for the
    /// caller to paint. Keys ignore case. Entries are set through the indexer, so a repeated key
    /// silently replaces the earlier recipe instead of throwing. A new entry is registered without
    /// further work, because iconNames reads the keys.
    /// </summary>
    private static readonly Dictionary<string, Func<IconArt, IconArt>> icons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["back"] = a => a.poly(null, 8, 32, 30, 12, 30, 52).box(28, 25, 56, 39, 3),
        ["go"] = a => a.poly(null, 56, 32, 34, 12, 34, 52).box(8, 25, 36, 39, 3),
        ["error"] = a => a.disc(32, 32, 25, red).line(32, 18, 32, 35, 7).disc(32, 46, 4),
        ["quit"] = a => a.ring(32, 35, 19, 6).hole(h => h.box(24, 6, 40, 24)).line(32, 10, 32, 32, 6),
        ["refresh"] = a => a.ring(32, 33, 19, 6).hole(h => h.poly(null, 32, 33, 52, 4, 60, 24)).poly(null, 40, 6, 58, 14, 44, 28),
        ["pvp"] = a => a.line(14, 14, 50, 50, 6).line(50, 14, 14, 50, 6).line(14, 40, 24, 50, 6).line(50, 40, 40, 50, 6),
        ["pve"] = a => a.poly(null, 14, 10, 50, 10, 50, 32, 32, 56, 14, 32).poly(green, 21, 17, 43, 17, 43, 31, 32, 46, 21, 31),
        ["password"] = a => padlock(a, 0, gold),
        ["nopass"] = a => padlock(a, 8, green),
        ["normal"] = a => a.ring(32, 32, 20, 6).disc(32, 32, 7),
        ["bambi"] = a => a.disc(23, 25, 11, green).disc(41, 25, 11, green).poly(green, 13, 30, 51, 30, 32, 54),
        ["hardcore"] = a => a.disc(32, 28, 20).box(22, 38, 42, 54, 4).hole(h => h.disc(24, 28, 6).disc(40, 28, 6).line(28, 46, 28, 54, 2).line(36, 46, 36, 54, 2)),
        ["gold"] = a => a.disc(32, 32, 24, gold).ring(32, 32, 16, 3, new Color(1f, 0.86f, 0.42f)),
        ["character"] = a => person(a, 32, 28, 1.15f),
        ["clan"] = a => person(person(a, 18, 32, 0.7f), 46, 32, 0.7f).disc(32, 18, 8.5f).box(19, 30, 45, 52, 9),
        ["craft"] = a => a.line(16, 50, 38, 28, 7).line(28, 14, 50, 36, 12),
        ["fire"] = a => a.disc(32, 40, 15, orange).poly(orange, 17, 38, 47, 38, 32, 6).disc(32, 44, 7, new Color(1f, 0.86f, 0.3f)),
        ["supply"] = a => a.box(10, 16, 54, 52, 3).hole(h => h.line(10, 28, 54, 28, 3).line(28, 28, 28, 52, 3).line(36, 28, 36, 52, 3)),
        ["tool"] = a => a.line(14, 50, 38, 26, 8).ring(44, 20, 11, 7).hole(h => h.box(40, 4, 60, 16)),
        ["settings"] = a =>
        {
            // Eight gear teeth, 45 degrees apart, each a thick line from radius 14 to radius 24.
            // At i = 2 the line runs from (32, 46) down to (32, 56).
            for (int i = 0; i < 8; i++)
            {
                float t = i * MathF.PI / 4;
                a = a.line(32 + 14 * MathF.Cos(t), 32 + 14 * MathF.Sin(t), 32 + 24 * MathF.Cos(t), 32 + 24 * MathF.Sin(t), 8);
            }
            // The disc's radius of 17 exceeds the teeth's inner radius of 14, so it overlaps their
            // inner ends and leaves no gap between hub and teeth.
            return a.disc(32, 32, 17).hole(h => h.disc(32, 32, 6));
        },
        ["graphics"] = a => a.box(8, 12, 56, 44, 3).box(13, 17, 51, 39, 1, blue).line(32, 44, 32, 50, 5).box(20, 49, 44, 54, 2),
        ["keys"] = a =>
        {
            a = a.box(6, 18, 58, 48, 4);
            return a.hole(h =>
            {
                // Two rows of five keys: columns start every 9.5 units from x 11, so the last ends
                // at 55, inside the body's right edge at 58. The rows cover y 23 to 28 and 31 to
                // 36, which leaves room for the long bar at 40.
                for (int r = 0; r < 2; r++)
                    for (int k = 0; k < 5; k++) h = h.box(11 + k * 9.5f, 23 + r * 8, 17 + k * 9.5f, 28 + r * 8, 1);
                return h.box(17, 40, 47, 44, 1);
            });
        },
        ["wiki"] = a => a.box(12, 10, 52, 54, 3).hole(h => h.line(20, 10, 20, 54, 3).line(27, 22, 44, 22, 3).line(27, 30, 44, 30, 3).line(27, 38, 38, 38, 3)),
        ["alert"] = a => a.poly(gold, 32, 7, 59, 54, 5, 54).hole(h => h.line(32, 22, 32, 38, 6).disc(32, 46, 3.5f)),
        ["experience"] = a => a.poly(gold, star(32, 33, 25, 10.5f)),
        ["yesSkill"] = a => a.stroke(9, green, 13, 33, 26, 46, 51, 18),
        ["noSkill"] = a => a.line(16, 16, 48, 48, 9, red).line(48, 16, 16, 48, 9, red),
        ["yes"] = a => a.stroke(9, null, 13, 33, 26, 46, 51, 18),
        ["local"] = a => a.ring(32, 32, 23, 4).disc(32, 32, 9),
        ["global"] = a => a.disc(32, 32, 24, blue).hole(h => h.ring(32, 32, 11, 3).line(9, 32, 55, 32, 3).line(32, 9, 32, 55, 3)),
        ["world"] = a => a.disc(32, 32, 24, blue).disc(24, 26, 9, green).disc(42, 42, 7, green).disc(40, 20, 4, green),
        ["saveLocal"] = a => floppy(a).disc(48, 48, 9, gold),
        ["saveGlobal"] = a => floppy(a).disc(48, 48, 9, blue).hole(h => h.line(40, 48, 56, 48, 2)),
        ["emptyPlayers"] = a => person(a, 32, 30, 1.1f, grey),
        ["sparePlayers"] = a => person(a, 32, 30, 1.1f, green),
        ["fullPlayers"] = a => person(a, 32, 30, 1.1f, red),
        ["result"] = a => a.box(10, 10, 54, 54, 4).hole(h => h.disc(19, 22, 3).disc(19, 32, 3).disc(19, 42, 3).line(27, 22, 46, 22, 3).line(27, 32, 46, 32, 3).line(27, 42, 46, 42, 3)),
        ["write"] = a => a.line(14, 50, 44, 20, 11).hole(h => h.poly(null, 8, 56, 13, 42, 22, 51)).line(40, 16, 48, 24, 11, gold),
        ["skills"] = a => a.box(10, 38, 20, 54, 2).box(27, 26, 37, 54, 2).box(44, 12, 54, 54, 2, gold),
        ["goodConnection"] = a => bars(a, 3, green),
        ["mediumConnection"] = a => bars(a, 2, gold),
        ["badConnection"] = a => bars(a, 1, red),
        ["neutral"] = a => a.ring(32, 32, 20, 6, grey).line(20, 32, 44, 32, 6, grey),
        ["host"] = a => a.box(12, 10, 52, 30, 3).box(12, 34, 52, 54, 3).hole(h => h.disc(20, 20, 3).disc(20, 44, 3)).disc(44, 20, 3, green).disc(44, 44, 3, green),
        ["servers"] = a => a.box(12, 8, 52, 22, 3).box(12, 25, 52, 39, 3).box(12, 42, 52, 56, 3).hole(h => h.disc(19, 15, 2.5f).disc(19, 32, 2.5f).disc(19, 49, 2.5f)),
        ["connect"] = a => a.line(24, 8, 24, 20, 5).line(40, 8, 40, 20, 5).box(16, 18, 48, 38, 6).line(32, 38, 32, 56, 6),
        ["configure"] = a => a.line(10, 18, 54, 18, 4).line(10, 32, 54, 32, 4).line(10, 46, 54, 46, 4).disc(22, 18, 6, gold).disc(42, 32, 6, gold).disc(28, 46, 6, gold),
        ["bugs"] = a => a.line(14, 24, 50, 46, 4).line(50, 24, 14, 46, 4).line(12, 35, 52, 35, 4).disc(32, 36, 13, green).disc(32, 19, 7, green),
        ["search"] = a => a.line(38, 38, 54, 54, 9).ring(27, 27, 15, 6),
        ["water"] = a => a.disc(32, 40, 15, blue).poly(blue, 18, 36, 46, 36, 32, 8),
        ["bleeding"] = a => a.disc(32, 40, 15, red).poly(red, 18, 36, 46, 36, 32, 8),
        ["food"] = a => a.disc(32, 36, 19, red).line(32, 18, 36, 8, 4).line(36, 14, 46, 10, 5, green),
        ["health"] = a => a.box(25, 10, 39, 54, 2, red).box(10, 25, 54, 39, 2, red),
        ["stamina"] = a => a.poly(gold, 36, 6, 14, 36, 30, 36, 26, 58, 50, 26, 34, 26),
        ["virus"] = a =>
        {
            // Eight spikes run from the centre out to radius 24; the disc of radius 15 added after
            // the loop covers their crossing, so 9 units of each stay visible.
            for (int i = 0; i < 8; i++)
            {
                float t = i * MathF.PI / 4;
                a = a.line(32, 32, 32 + 24 * MathF.Cos(t), 32 + 24 * MathF.Sin(t), 4, green);
            }
            return a.disc(32, 32, 15, green);
        },
        ["bones"] = a => a.line(18, 46, 46, 18, 8).disc(13, 44, 6).disc(20, 51, 6).disc(44, 13, 6).disc(51, 20, 6),
        ["voice"] = a => a.line(32, 14, 32, 30, 15).stroke(4, null, 16, 28, 18, 38, 32, 44, 46, 38, 48, 28).line(32, 44, 32, 54, 4).line(22, 54, 42, 54, 4),
        ["speedometer"] = a => a.ring(32, 40, 22, 6).hole(h => h.box(4, 42, 60, 64)).line(32, 40, 46, 24, 5, gold).disc(32, 40, 5),
        ["fuel"] = a => a.box(14, 16, 50, 56, 5, red).line(20, 10, 38, 10, 5).line(38, 10, 46, 18, 5).hole(h => h.line(22, 26, 42, 46, 3).line(42, 26, 22, 46, 3)),
        ["drive"] = a => a.ring(32, 32, 21, 6).disc(32, 32, 6).line(32, 32, 13, 28, 5).line(32, 32, 51, 28, 5).line(32, 32, 32, 52, 5),
    };

    /// <summary>
    /// Gives the corners of a five-pointed star as a flat list of x, y pairs, the form that poly
    /// takes after its colour.
    /// </summary>
    private static float[] star(float cx, float cy, float outer, float inner)
    {
        // Five outer and five inner corners at two floats each make 20; changing the number of
        // points means changing this size, the loop bound and the angle step together.
        var xy = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts at minus a quarter turn, which is straight up because y grows downwards, then
            // steps 36 degrees. For star(32, 33, 25, 10.5) the first corner is (32, 8), and i = 5
            // gives the inner corner (32, 43.5) directly below.
            float t = -MathF.PI / 2 + i * MathF.PI / 5;
            xy[2 * i] = cx + r * MathF.Cos(t);
            xy[2 * i + 1] = cy + r * MathF.Sin(t);
        }
        return xy;
    }

    /// <summary>
    /// Skill names are appended to this directly, so the trailing slash has to stay.
    /// </summary>
    public const string SKILL_FOLDER = "Textures/Skills/";

    /// <summary>The skills window's pictures, one per skill key, under "Textures/Skills/".</summary>
    private static readonly Dictionary<string, Func<IconArt, IconArt>> skillIcons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["survivalist"] = a => a.poly(green, 32, 6, 54, 44, 10, 44).box(28, 44, 36, 58, 2),
        ["endurance"] = a => a.poly(gold, 36, 6, 14, 36, 30, 36, 26, 58, 50, 26, 34, 26),
        ["sneakybeaky"] = a => a.disc(32, 34, 22).hole(h => h.disc(32, 34, 9)).disc(32, 34, 5, grey),
        ["marksman"] = a => a.ring(32, 32, 20, 5).line(32, 6, 32, 58, 4).line(6, 32, 58, 32, 4).disc(32, 32, 4, red),
        ["warrior"] = a => a.line(14, 50, 48, 16, 8).line(12, 40, 24, 52, 6, gold).line(44, 12, 52, 20, 4),
        ["miner"] = a => a.line(18, 52, 42, 22, 6).stroke(7, grey, 14, 24, 32, 12, 54, 20),
        ["crafting"] = a => a.line(16, 50, 38, 28, 7).line(28, 14, 50, 36, 12, gold),
        ["immunity"] = a => a.poly(null, 14, 10, 50, 10, 50, 32, 32, 56, 14, 32).poly(green, 21, 17, 43, 17, 43, 31, 32, 46, 21, 31),
    };

    /// <summary>The icon names drawn here, each under "Textures/Icons/".</summary>
    public static IEnumerable<string> iconNames
    {
        get
        {
            foreach (var name in icons.Keys) yield return name;
            // The rank icons have no dictionary entry, so they are listed here and drawIcon builds
            // them from the number. Level 5 gives six chevrons, spanning y 5.5 to 60.5; a level 6
            // would put a seventh one's ends at y 65, beyond the 64-unit square.
            for (int i = 0; i <= 5; i++)
            {
                yield return "hero_" + i;
                yield return "bandit_" + i;
            }
        }
    }

    /// <summary>The kit textures drawn here, each under "Textures/Sleek/".</summary>
    public static readonly string[] sleekNames =
        ["pixel", "cursor", "binoculars", "crosshairLeft", "crosshairRight", "crosshairDown", "dot", "hitmarker", "structmarker", "sleekImage", "sleekFlip"];

    public static void registerAll(ResourceRegistry resources)
    {
        // The closure holds only the name, and drawIcon looks the recipe up when it runs. The
        // registry key carries the folder, while the painted texture gets the bare name.
        foreach (var name in iconNames)
        {
            string n = name;
            resources.RegisterLazy(KitArt.ICON_FOLDER + n, () => drawIcon(n));
        }
        foreach (var name in sleekNames)
        {
            string n = name;
            resources.RegisterLazy(KitArt.SLEEK_FOLDER + n, () => drawSleek(n));
        }
        // Skill recipes live in their own dictionary, which drawIcon doesn't search, so the
        // closure carries the recipe itself. It creates the IconArt inside, so each run starts
        // from a new one.
        foreach (var (name, draw) in skillIcons)
        {
            string n = name;
            var d = draw;
            resources.RegisterLazy(SKILL_FOLDER + n, () => d(new IconArt()).paint(n));
        }
    }

    /// <summary>
    /// Tries the numbered rank names first, then the dictionary. The prefixes are matched by exact
    /// case, unlike the dictionary keys. A prefix followed by something that isn't a number falls
    /// through to the lookup, and a name found nowhere gives the error texture.
    /// </summary>
    public static Texture2D drawIcon(string name)
    {
        var art = new IconArt();
        // Skips the five characters of the prefix and parses the rest; levels count from 0, so
        // hero_2 draws three chevrons.
        if (name.StartsWith("hero_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out int h))
            return chevrons(art, h + 1, up: true, blue).paint(name);
        if (name.StartsWith("bandit_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(7), out int b))
            return chevrons(art, b + 1, up: false, red).paint(name);
        return icons.TryGetValue(name, out var draw) ? draw(art).paint(name) : KitArt.errorTexture();
    }

    /// <summary>
    /// Names are matched by exact case, and an unlisted one gives the error texture. The left and
    /// right crosshair arms are the same horizontal bar under two names. The two panel images come
    /// from SleekSkin.rounded, so they follow the widget skin's colours.
    /// </summary>
    public static Texture2D drawSleek(string name) => name switch
    {
        "pixel" => Texture2D.Solid(Color.White, 1, name),
        "cursor" => new IconArt(32, 2.5f).poly(null, 3, 3, 3, 46, 15, 35, 24, 56, 32, 52, 23, 32, 40, 32).paint(name),
        "binoculars" => binoculars(),
        "crosshairLeft" => new IconArt(16, 3f).line(8, 32, 56, 32, 14).paint(name),
        "crosshairRight" => new IconArt(16, 3f).line(8, 32, 56, 32, 14).paint(name),
        "crosshairDown" => new IconArt(16, 3f).line(32, 8, 32, 56, 14).paint(name),
        "dot" => new IconArt(16, 3f).disc(32, 32, 22).paint(name),
        "hitmarker" => new IconArt(32, 3f).line(10, 10, 24, 24, 6).line(54, 10, 40, 24, 6).line(10, 54, 24, 40, 6).line(54, 54, 40, 40, 6).paint(name),
        "structmarker" => new IconArt(32, 3f).ring(32, 32, 22, 5, KitArt.gold).disc(32, 32, 5, KitArt.gold).paint(name),
        "sleekImage" => SleekSkin.rounded(name, SleekSkin.panel, SleekSkin.rim),
        "sleekFlip" => SleekSkin.rounded(name, SleekSkin.faceDeep, SleekSkin.rim),
        _ => KitArt.errorTexture(),
    };

    /// <summary>Black with two clear round lenses, stretched over the screen while looking through binoculars.</summary>
    private static Texture2D binoculars()
    {
        const int w = 256, hgt = 128;
        var t = new Texture2D(w, hgt, "binoculars") { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        for (int y = 0; y < hgt; y++)
            for (int x = 0; x < w; x++)
            {
                // The smaller of the two distances is below zero inside either lens, which joins
                // the overlapping circles into one opening.
                float d = MathF.Min(lens(x, y, 88), lens(x, y, 168));
                // Only alpha varies: 0 inside a lens, rising to solid black 6 pixels outside its
                // rim, so a pixel 3 outside gets 0.5.
                t.SetPixel(x, y, new Color(0, 0, 0, Math.Clamp(d / 6f, 0f, 1f)));
            }
        t.Apply();
        return t;

        static float lens(int x, int y, float cx)
        {
            // Measures from the pixel's centre. Halving dx here and multiplying its square by 4
            // below cancel out, so the result is the plain distance to (cx, 64) less the radius of
            // 56, negative inside. The lenses therefore span x 32 to 144 and 112 to 224.
            float dx = (x + 0.5f - cx) / 2f, dy = y + 0.5f - 64f;
            return MathF.Sqrt(dx * dx * 4 + dy * dy) - 56f;
        }
    }
}
