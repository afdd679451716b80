/*
 * Each recipe method describes one icon as coloured signed-distance shapes on a 100 x 100 board,
 * listed in painting order, so a later part covers an earlier one. The recipes run once, when the
 * static list of icons is initialised, and hold no pixels, so one list serves every size. Draw
 * samples the shapes at each pixel's centre, turns distance into coverage and blends the colours
 * into a premultiplied float buffer. Only after the last part does it divide by alpha and round to
 * the straight RGBA bytes that the PNG writer takes.
 */
using System.Numerics;
using static Lanebrawl.Shapes;

namespace Lanebrawl;

/// <summary>One part of an icon: a shape in a colour, outlined or not (shades and shines are not).</summary>
internal readonly record struct Paint(Shape Shape, uint Color, bool Outlined = true);

/// <summary>
/// Name becomes the output file's name without its extension, so two icons sharing one would
/// overwrite each other. Parts are painted first to last.
/// </summary>
internal sealed record Icon(string Name, Paint[] Parts);

/// <summary>
/// The screens' icons: bold flat shapes with a dark outline, a shade below and a shine above, drawn from the
/// same shapes at each size, so every size is sharp. Colours are 0xRRGGBBAA.
/// </summary>
internal static class IconRecipes
{
    /// <summary>
    /// Side lengths in pixels. Each one also names the output subfolder its icons go to.
    /// </summary>
    public static readonly int[] Sizes = [64, 128];

    /// <summary>
    /// The lowest byte is alpha: the ink is opaque, while the shine (0x70, about 44%) and the shade
    /// (0x38, about 22%) let the colour below show through.
    /// </summary>
    private const uint Ink = 0x2B1B3DFF;
    /// <summary>
    /// Board units added outside a shape's edge, so 2.88 pixels at size 64 and 5.76 at 128. An
    /// outlined shape needs this much room to the board's border, and 3.5 more below for the
    /// shadow, or it is cut off.
    /// </summary>
    private const float OutlineWidth = 4.5f;
    private const uint Shine = 0xFFFFFF70;
    private const uint Shade = 0x00000038;

    /// <summary>
    /// Adding an icon takes a recipe and an entry here; the order only sets the order of writing.
    /// </summary>
    public static IReadOnlyList<Icon> All { get; } =
    [
        new("gem", Gem()),
        new("key", Key()),
        new("chest", Chest()),
        new("heart", HeartIcon()),
        new("video", Video()),
        new("lock", Lock()),
        new("gear", Gear()),
        new("shop", ShopBag()),
        new("no_ads", NoAds()),
        new("star", StarIcon()),
        new("check", Check()),
        new("close", Close()),
        new("arrow", Arrow()),
        new("trophy", Trophy()),
        new("calendar", Calendar()),
        new("letter_tile", LetterTile()),
        new("missions", Missions()),
        new("daily", Daily()),
    ];

    private static Paint[] Gem()
    {
        // The radius pushes the body's edge 1.5 units beyond the listed corners. The facets reuse
        // those corners with radius 0, so a thin rim of the body's colour stays visible around
        // them.
        var body = Polygon(1.5f, 14, 38, 32, 16, 68, 16, 86, 38, 50, 86);
        return
        [
            new(body, 0x2EC4FFFF),
            new(Polygon(0, 14, 38, 86, 38, 50, 86).And(body), 0x1692E0FF, false),
            new(Polygon(0, 32, 38, 68, 38, 50, 86), 0x4FD8FFFF, false),
            new(Polygon(0, 32, 16, 68, 16, 60, 38, 40, 38).And(body), 0x9CEBFFFF, false),
            new(Polyline(1.2f, 14, 38, 86, 38), Ink, false),
            new(Polyline(1.2f, 40, 38, 50, 86, 60, 38), Ink, false),
            new(Polyline(1.2f, 32, 16, 40, 38, 50, 16, 60, 38, 68, 16), Ink, false),
            new(Polygon(0, 26, 30, 34, 21, 37, 24, 30, 32), 0xFFFFFFC0, false),
        ];
    }

    private static Paint[] Key()
    {
        // Minus makes the hole an edge like the outer one, so the outline also grows into it: of
        // the hole's radius of 9, the ink leaves 4.5 open.
        var bow = Circle(30, 50, 22).Minus(Circle(30, 50, 9));
        // The shaft starts at x 46, inside the bow's outer radius (30 + 22 = 52), so no gap opens
        // where they meet. The bow is painted second and its outline crosses the shaft there.
        var shaft = Union(Box(46, 43, 94, 57, 3.5f), Box(78, 55, 87, 73, 2.5f), Box(62, 55, 71, 68, 2.5f));
        // Turned is clockwise for positive degrees, so -35 lifts the shaft's right end. Every part
        // needs the same pivot and the same move after it, or the shades and shines slide off the
        // key. The shades are cut with Below before turning, so they follow the key's own lower
        // side and not the board's horizontal.
        const float turn = -35;
        return
        [
            new(shaft.Turned(turn, 30, 50).Moved(1, 5), 0xFFC531FF),
            new(bow.Turned(turn, 30, 50).Moved(1, 5), 0xFFC531FF),
            new(shaft.And(Below(51)).Turned(turn, 30, 50).Moved(1, 5), 0xE0962270, false),
            new(bow.And(Below(58)).Turned(turn, 30, 50).Moved(1, 5), 0xE0962270, false),
            new(Segment(18, 42, 24, 35, 3f).Turned(turn, 30, 50).Moved(1, 5), Shine, false),
            new(Segment(54, 47, 88, 47, 2.2f).Turned(turn, 30, 50).Moved(1, 5), Shine, false),
        ];
    }

    private static Paint[] Chest()
    {
        // The base starts at y 46 and the lid ends at 50. The lid is painted later, so it hides
        // the base's top edge and lays its own outline across the front.
        var bottom = Box(14, 46, 86, 86, 5);
        var lid = Union(Box(14, 30, 86, 50, 4), Circle(50, 118, 82).And(Box(14, 18, 86, 50)));
        var band = Union(Box(26, 30, 36, 86), Box(64, 30, 74, 86));
        return
        [
            new(bottom, 0xB8692EFF),
            new(bottom.And(Below(72)), Shade, false),
            new(lid, 0xD9853CFF),
            new(lid.And(Above(32)), Shine, false),
            new(band.And(Union(bottom, lid)), 0xFFC531FF, false),
            new(Polyline(1.3f, 26, 30, 26, 86), Ink, false),
            new(Polyline(1.3f, 36, 30, 36, 86), Ink, false),
            new(Polyline(1.3f, 64, 30, 64, 86), Ink, false),
            new(Polyline(1.3f, 74, 30, 74, 86), Ink, false),
            new(Polyline(2f, 14, 48, 86, 48), Ink, false),
            new(Box(42, 40, 58, 60, 3), 0xFFD95AFF),
            new(Union(Circle(50, 48, 3.2f), Box(48.4f, 48, 51.6f, 55, 1)), Ink, false),
        ];
    }

    private static Paint[] HeartIcon()
    {
        // With size 58 the heart's point falls at 47 + 0.6 * 58 = 81.8 and its lobes reach up to
        // about 17.8, which leaves room for outline and shadow.
        var heart = Heart(50, 47, 58);
        return
        [
            new(heart, 0xFF3B5CFF),
            new(heart.And(Below(60)), Shade, false),
            new(Segment(24, 32, 32, 24, 4.5f), Shine, false),
            new(Circle(20, 42, 3f), Shine, false),
        ];
    }

    private static Paint[] Video()
    {
        var screen = Box(10, 22, 90, 78, 10);
        // The triangle is painted last and keeps its outline, so its ink lies over the screen's
        // shade and shine.
        var play = Polygon(3, 42, 37, 42, 63, 64, 50);
        return
        [
            new(screen, 0x8A4DFFFF),
            new(screen.And(Below(62)), Shade, false),
            new(Box(18, 27, 82, 34, 3), Shine, false),
            new(play, 0xFFFFFFFF),
        ];
    }

    private static Paint[] Lock()
    {
        // The ring's stroke spans 19 ± 5.5 from x 50, that is 25.5 to 36.5 and 63.5 to 74.5. The
        // legs use exactly these sides, so change them together. The body, painted afterwards from
        // y 44, hides the legs' lower ends.
        var shackle = Ring(50, 42, 19, 5.5f).And(Above(46));
        var legs = Union(Box(25.5f, 40, 36.5f, 52), Box(63.5f, 40, 74.5f, 52));
        var body = Box(18, 44, 82, 88, 8);
        return
        [
            new(Union(shackle, legs), 0xB7C3D6FF),
            new(body, 0xFFC531FF),
            new(body.And(Below(72)), 0xE0962260, false),
            new(Box(24, 49, 76, 55, 3), Shine, false),
            new(Union(Circle(50, 64, 6), Polygon(0, 46, 66, 54, 66, 56, 79, 44, 79)), Ink, false),
        ];
    }

    private static Paint[] Gear()
    {
        var teeth = new List<Shape> { Circle(50, 50, 30) };
        // Eight teeth at 45 degrees close the circle, each turned about the board's centre by
        // Turned's default pivot. A tooth reaches in to y 30 while the disc's top is at y 20, so
        // they overlap and join without a gap.
        for (int i = 0; i < 8; i++) teeth.Add(Box(42, 9, 58, 30, 3).Turned(i * 45f));
        // The hole is cut after the union, so one outline follows teeth and hole without seams
        // between the teeth.
        var gear = Union([.. teeth]).Minus(Circle(50, 50, 12));
        return
        [
            new(gear, 0x9AA9C2FF),
            new(gear.And(Below(58)), Shade, false),
            new(Ring(50, 50, 21, 2.2f), 0xC9D3E3FF, false),
            new(Ring(50, 50, 12, 0.01f).Grown(1.3f), Ink, false),
        ];
    }

    private static Paint[] ShopBag()
    {
        // The handle is cut at y 38, but the bag's rounded top starts at 36 - 4 = 32 and is
        // painted over it, which hides the cut ends.
        var handle = Ring(50, 36, 14, 4.5f).And(Above(38));
        var bag = Polygon(4, 22, 36, 78, 36, 84, 86, 16, 86);
        return
        [
            new(handle, 0xC2327AFF),
            new(bag, 0xFF5FA8FF),
            new(bag.And(Below(70)), Shade, false),
            new(Box(24, 40, 76, 46, 3), Shine, false),
            new(Circle(36, 52, 3.5f), Ink, false),
            new(Circle(64, 52, 3.5f), Ink, false),
            new(Polyline(2.6f, 36, 54, 36, 60, 40, 66, 50, 69, 60, 66, 64, 60, 64, 54), 0xC2327AFF, false),
        ];
    }

    private static Paint[] NoAds()
    {
        var sign = Box(20, 33, 80, 67, 6);
        // "AD" in strokes.
        var a = Polyline(3.4f, 29, 60, 36, 40, 43, 60);
        var aBar = Segment(32, 53, 40, 53, 3f);
        // The extra shape is negative where x is above 57, so only the ring's right half stays.
        // The two short bars join it to the stem at y 40 and 60, the ring's centre line at top and
        // bottom (50 ± 10).
        var d = Union(Segment(52, 40, 52, 60, 3.4f), Ring(57, 50, 10, 3.4f).And(p => 57 - p.X),
            Segment(52, 40, 57, 40, 3.4f), Segment(52, 60, 57, 60, 3.4f));
        var ring = Ring(50, 50, 37, 6f);
        // Clipped to the sign's disc and painted as one part with the ring, so no ink line
        // separates the two.
        var slash = Segment(24, 24, 76, 76, 5f).And(Circle(50, 50, 37));
        return
        [
            new(Circle(50, 50, 37), 0xFFFFFFFF),
            new(sign, 0x3D7BFFFF),
            new(Union(a, aBar, d), 0xFFFFFFFF, false),
            new(Union(ring, slash), 0xFF3B4AFF),
            new(Segment(26, 30, 34, 22, 3f), Shine, false),
        ];
    }

    private static Paint[] StarIcon()
    {
        // The rounding adds 3 to the tips: the top one reaches about y 53 - 42 - 3 = 8, and its
        // outline 3.5, still on the board.
        var star = Star(50, 53, 42, 19, 5, 3);
        return
        [
            new(star, 0xFFD02EFF),
            new(star.And(Below(62)), 0xE0962280, false),
            new(Star(50, 53, 22, 10, 5, 1), 0xFFE680FF, false),
            new(Segment(40, 28, 44, 21, 2.6f), Shine, false),
        ];
    }

    private static Paint[] Check()
    {
        // The tick on it is inked to 7.5 + 4.5 = 12 units from its line. Its farthest end lies
        // about 26.6 from the centre, so the ink ends inside the radius of 40.
        var disc = Circle(50, 50, 40);
        return
        [
            new(disc, 0x36D67AFF),
            new(disc.And(Below(62)), Shade, false),
            new(Segment(30, 24, 44, 17, 4), Shine, false),
            new(Polyline(7.5f, 28, 51, 43, 65, 72, 35), 0xFFFFFFFF),
        ];
    }

    private static Paint[] Close()
    {
        // The cross's two strokes are united into one part; as separate parts, the second one's
        // outline would cut through the first.
        var disc = Circle(50, 50, 40);
        return
        [
            new(disc, 0xFF4B5CFF),
            new(disc.And(Below(62)), Shade, false),
            new(Segment(30, 24, 44, 17, 4), Shine, false),
            new(Union(Segment(34, 34, 66, 66, 7.5f), Segment(66, 34, 34, 66, 7.5f)), 0xFFFFFFFF),
        ];
    }

    private static Paint[] Arrow()
    {
        // The shaft runs to x 58 and the head begins before 52, so the union has no gap and a
        // single outline.
        var arrow = Union(Box(12, 39, 58, 61, 5), Polygon(5, 52, 20, 86, 50, 52, 80));
        return
        [
            new(arrow, 0x3DB8FFFF),
            new(arrow.And(Below(56)), Shade, false),
            new(Box(18, 43, 56, 48, 2.5f), Shine, false),
        ];
    }

    private static Paint[] Trophy()
    {
        var handles = Union(Ring(22, 36, 11, 4).And(p => 26 - p.X), Ring(78, 36, 11, 4).And(p => p.X - 74));
        // The half disc has the box's width (50 ± 26) and its centre on the box's lower edge, so
        // the straight sides run on into the bowl without a step.
        var cup = Union(Box(24, 14, 76, 34), Circle(50, 34, 26).And(Below(34)));
        return
        [
            new(handles, 0xFFC531FF),
            new(Box(30, 80, 70, 90, 3), 0x8A5A2BFF),
            new(Box(43, 56, 57, 76, 2), 0xFFC531FF),
            new(Box(34, 72, 66, 82, 3), 0xFFC531FF),
            new(cup, 0xFFC531FF),
            new(cup.And(Below(44)), 0xE0962270, false),
            new(Box(30, 18, 36, 44, 3), Shine, false),
            new(Star(50, 36, 11, 5, 5, 1), 0xFFF0A0FF, false),
        ];
    }

    private static Paint[] Calendar()
    {
        var page = Box(12, 20, 88, 88, 8);
        // This strip takes the page's rounded top corners and is cut off at y 34. The square box
        // from 30 to 40 added below fills in the rest, which gives the header a straight lower
        // edge.
        var header = Box(12, 20, 88, 40, 8).Minus(Box(0, 34, 100, 100)).And(page);
        var cells = new List<Shape>();
        // Columns step by 15.5 and rows by 12.5. Row 1, column 2 starts at (52, 59.5), where the
        // green box marks a day; that box has its own numbers, so move it with the grid.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
                cells.Add(Box(21 + col * 15.5f, 47 + row * 12.5f, 31 + col * 15.5f, 55 + row * 12.5f, 2));
        return
        [
            new(page, 0xFFFFFFFF),
            new(Union(header, Box(12, 30, 88, 40).And(page)), 0xFF4B5CFF, false),
            new(Polyline(1.6f, 12, 40, 88, 40), Ink, false),
            new(Union([.. cells]), 0xD8DEEAFF, false),
            new(Box(52.5f, 59.5f, 62.5f, 67.5f, 2), 0x36D67AFF, false),
            new(Box(32, 10, 40, 30, 4), 0xB7C3D6FF),
            new(Box(60, 10, 68, 30, 4), 0xB7C3D6FF),
        ];
    }

    /// <summary>A rosette with a seven on it: the week of daily rewards, not the calendar or a bundle's present.</summary>
    private static Paint[] Daily()
    {
        // The tails come first, so the medal covers their upper ends.
        var tails = Union(Polygon(3, 36, 58, 50, 64, 38, 92, 32, 82, 22, 86), Polygon(3, 64, 58, 50, 64, 62, 92, 68, 82, 78, 86));
        // Fourteen tips with radii as close as 35 and 29 give a scalloped edge, not a pointed
        // star.
        var medal = Star(50, 42, 35, 29, 14, 3);
        var face = Circle(50, 42, 23);
        return
        [
            new(tails, 0xFF4B5CFF),
            new(tails.And(Below(78)), Shade, false),
            new(medal, 0xFFC531FF),
            new(medal.And(Below(56)), 0xE0962270, false),
            new(face, 0xFFE680FF, false),
            new(Segment(34, 30, 40, 24, 3f), Shine, false),
            new(Polyline(5.5f, 39, 31, 61, 31, 47, 55), 0x3D7BFFFF),
        ];
    }

    /// <summary>A clipboard of tasks, two ticked.</summary>
    private static Paint[] Missions()
    {
        var board = Box(18, 14, 82, 90, 9);
        // Shared by the bars on the right and the empty box of the third task, so they keep one
        // colour.
        var line = 0xB7C3D6FFu;
        return
        [
            new(board, 0xFFB74DFF),
            new(board.And(Below(74)), Shade, false),
            new(Box(27, 25, 73, 82, 4), 0xFFFFFFFF, false),
            new(Box(37, 8, 63, 24, 5), 0x8E5CFFFF),
            new(Polyline(3.6f, 31, 40, 36, 45, 44, 34), 0x36D67AFF, false),
            new(Box(50, 37, 67, 42, 2.5f), line, false),
            new(Polyline(3.6f, 31, 56, 36, 61, 44, 50), 0x36D67AFF, false),
            new(Box(50, 53, 67, 58, 2.5f), line, false),
            new(Box(32, 68, 43, 73, 2.5f), line, false),
            new(Box(50, 68, 67, 73, 2.5f), line, false),
        ];
    }

    private static Paint[] LetterTile()
    {
        // The lighter face leaves 4 units of tile above it and 18 below, and the darker band seen
        // there reads as the tile's thickness.
        var tile = Box(10, 10, 90, 90, 14);
        return
        [
            new(tile, 0xF2C98AFF),
            new(Box(10, 66, 90, 90, 14).And(tile), 0xD9A55EFF, false),
            new(Box(16, 14, 84, 72, 11), 0xFBE2B4FF, false),
            new(Box(22, 18, 60, 24, 3), 0xFFFFFF90, false),
        ];
    }

    /// <summary>Draws an icon at <paramref name="size"/> pixels square.</summary>
    public static IconImage Draw(Icon icon, int size)
    {
        var image = new IconImage(size, size);
        // 1.5625 at size 64 and 0.78125 at 128. Coverage needs it to make the soft edge one pixel
        // wide at either size.
        float unitsPerPixel = 100f / size;
        var acc = new Vector4[size * size];
        // Only outlined parts cast the shadow; shades and shines would add nothing to it. Sampling
        // this shape 3.5 units above the pixel throws the shadow 3.5 units down. With no outlined
        // part the union stays at float.MaxValue, so there is no shadow.
        Shape silhouette = Union(icon.Parts.Where(p => p.Outlined).Select(p => p.Shape).ToArray());
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half moves the sample to the pixel's centre; without it the picture would
                // shift by half a pixel.
                var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
                var c = Vector4.Zero;
                // A soft shadow under the whole icon sets it on any background.
                c = Over(c, 0x00000040, Coverage(silhouette(p - new Vector2(0, 3.5f)) - OutlineWidth, unitsPerPixel));
                foreach (var part in icon.Parts)
                {
                    float d = part.Shape(p);
                    // The ink fills the whole grown shape, and the colour then covers all but the
                    // rim. The order matters, and an outlined part needs an opaque colour, or the
                    // ink shows through it.
                    if (part.Outlined) c = Over(c, Ink, Coverage(d - OutlineWidth, unitsPerPixel));
                    c = Over(c, part.Color, Coverage(d, unitsPerPixel));
                }
                acc[y * size + x] = c;
            }
        }
        for (int i = 0; i < acc.Length; i++)
        {
            var c = acc[i];
            float a = c.W;
            // Undoes the premultiplication, since IconImage holds straight colour: a half-covered
            // white pixel (0.5, 0.5, 0.5, 0.5) becomes white with alpha 128. Empty pixels are set
            // to zero to avoid dividing by 0.
            var rgb = a > 0 ? new Vector3(c.X, c.Y, c.Z) / a : Vector3.Zero;
            image.Rgba[i * 4] = ToByte(rgb.X);
            image.Rgba[i * 4 + 1] = ToByte(rgb.Y);
            image.Rgba[i * 4 + 2] = ToByte(rgb.Z);
            image.Rgba[i * 4 + 3] = ToByte(a);
        }
        return image;
    }

    // How much of the pixel the shape covers: the edge is spread over one pixel.
    private static float Coverage(float distance, float unitsPerPixel) => Math.Clamp(0.5f - distance / unitsPerPixel, 0f, 1f);

    // Premultiplied "over".
    private static Vector4 Over(Vector4 under, uint rgba, float coverage)
    {
        if (coverage <= 0f) return under;
        float a = (rgba & 0xFF) / 255f * coverage;
        // Colour is scaled by the final alpha, so blending is one addition. The full shade over
        // opaque red has alpha 0.22 and gives (0.78, 0, 0, 1).
        var top = new Vector4(((rgba >> 24) & 0xFF) / 255f * a, ((rgba >> 16) & 0xFF) / 255f * a, ((rgba >> 8) & 0xFF) / 255f * a, a);
        return top + under * (1f - a);
    }

    /// <summary>
    /// Clamping before the cast keeps a value slightly outside 0 to 1 from wrapping round.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
