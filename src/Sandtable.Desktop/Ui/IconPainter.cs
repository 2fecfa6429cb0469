/*
 * Paints an icon straight onto the current Raylib target as a stack of flat shapes. Draw fills a
 * struct with centre, size, alpha and tint, then picks one picture method by icon kind. Picture
 * methods work in unit coordinates and hand them to the small shape helpers, which convert through
 * P, L and C just before drawing. Nothing sorts the shapes, so a later call covers an earlier one
 * and the order of calls within a picture is part of the picture. IconAtlas calls this with a
 * white tint and full alpha to bake a picture, then applies the real tint when it draws the baked
 * cell.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Engine.Ui;

namespace Sandtable.Desktop.Ui;

/// <summary>
/// Draws the interface's pictures from shapes, in a square of side <c>size</c> pixels round a
/// centre. Points are given in a unit square (-0.5 … 0.5, y down) and mapped into it.
/// </summary>
internal struct IconPainter
{
    // Bronze, silver, gold, jade, crimson.
    private static readonly uint[] s_rankFaces = [0xB87333, 0xB8C2CC, 0xF2B935, 0x3FBF9F, 0xD0344A];
    /// <summary>
    /// Read with the same band index as s_rankFaces, so the two tables must stay equally long and
    /// in the same order.
    /// </summary>
    private static readonly uint[] s_rankRims = [0x6E3F17, 0x66717D, 0x9A6A12, 0x1D6E5B, 0x6E1020];
    /// <summary>
    /// Indexed by spin item kind, in step with the cases 0 to 10 in SpinItem.
    /// </summary>
    private static readonly uint[] s_spinBacks = [0x3A2716, 0x1D3461, 0x2E5A9C, 0x4B2A63, 0xA0332A, 0x8A5A12, 0x1D3461, 0x2F6B3A, 0x7A2A1E, 0x4A5560, 0x5A3A8A];

    private Vector2 m_center;
    /// <summary>
    /// Pixels per unit of picture space, so 0.5 reaches from the centre to the edge of the square.
    /// </summary>
    private float m_size;
    private float m_alpha;
    private UiColor m_tint;

    /// <summary>
    /// Only ranks, spin items and boxes read the variant, and an unknown one still gives a picture:
    /// a rank is clamped, a spin item becomes a star on grey and a box becomes the iron chest. An
    /// icon without a case draws nothing. Shapes may pass the square's edge, but a bake holds only
    /// what lies within IconBake.Margin / 2 = 0.75 of the centre.
    /// </summary>
    public static void Draw(UiIcon icon, int variant, Vector2 center, float size, UiColor tint, float alpha)
    {
        var p = new IconPainter { m_center = center, m_size = size, m_alpha = alpha, m_tint = tint };
        switch (icon)
        {
            case UiIcon.Coin:
                p.Coin(0f, 0f, 1f);
                break;
            case UiIcon.Gem:
                p.Gem(0f, 0f, 1f);
                break;
            // A portrait painted without its model: the soldier's helmet stands in.
            case UiIcon.Portrait:
            case UiIcon.Soldier:
                p.Helmet(0f, 0f, 1f);
                break;
            case UiIcon.Rank:
                p.RankBadge(variant);
                break;
            case UiIcon.Spin:
                p.SpinItem(variant);
                break;
            case UiIcon.Box:
                p.Chest(variant);
                break;
            case UiIcon.CoinCard:
                p.CoinCard();
                break;
        }
    }

    /// <summary>
    /// Maps a position: with centre (100, 50) and size 40, the point (-0.5, 0.25) lands on pixel
    /// (80, 60).
    /// </summary>
    private readonly Vector2 P(float x, float y) => m_center + new Vector2(x, y) * m_size;

    /// <summary>
    /// Scales a radius, width or height; unlike P it must not add the centre.
    /// </summary>
    private readonly float L(float length) => length * m_size;

    /// <summary>
    /// Works per channel in int and rounds down: 200 under a tint of 128 gives 25600 / 255 = 100,
    /// while a tint of 255 leaves the channel unchanged. The overall alpha is handed on separately
    /// to Shapes.ToColor.
    /// </summary>
    private readonly Color C(UiColor color)
    {
        // The tint multiplies, as a tinted picture would.
        var mixed = new UiColor((byte)(color.R * m_tint.R / 255), (byte)(color.G * m_tint.G / 255), (byte)(color.B * m_tint.B / 255),
            (byte)(color.A * m_tint.A / 255));
        return Shapes.ToColor(mixed, m_alpha);
    }

    private readonly Color C(uint rgb) => C(UiColor.Hex(rgb));

    private readonly void Disc(float x, float y, float r, uint rgb) => Raylib.DrawCircleV(P(x, y), L(r), C(rgb));

    /// <summary>
    /// Angles are in degrees and, with y pointing down, run clockwise from the right: 90 is the
    /// bottom, 270 the top.
    /// </summary>
    private readonly void Ring(float x, float y, float inner, float outer, uint rgb, float from = 0f, float to = 360f) =>
        Raylib.DrawRing(P(x, y), L(inner), L(outer), from, to, 36, C(rgb));

    /// <summary>
    /// Takes the top left corner, not the centre as Disc and Ring do; a centred box therefore
    /// starts at minus half its width.
    /// </summary>
    private readonly void Box(float x, float y, float w, float h, uint rgb, float radius = 0f) =>
        Shapes.RoundedBox(new UiRect(P(x, y).X, P(x, y).Y, L(w), L(h)), L(radius), C(rgb));

    /// <summary>
    /// Callers pass corners in both windings (the gem's two left crown facets differ), so a plain
    /// Raylib.DrawTriangle, which expects counter-clockwise corners, can't replace this.
    /// </summary>
    private readonly void Tri(float ax, float ay, float bx, float by, float cx, float cy, uint rgb) =>
        Shapes.Triangle(P(ax, ay), P(bx, by), P(cx, cy), C(rgb));

    /// <summary>
    /// Corners must follow the outline; swapping two neighbours would fold the shape over itself.
    /// </summary>
    private readonly void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, uint rgb) =>
        Shapes.Quad(P(ax, ay), P(bx, by), P(cx, cy), P(dx, dy), C(rgb));

    private readonly void Line(float ax, float ay, float bx, float by, float width, uint rgb) =>
        Raylib.DrawLineEx(P(ax, ay), P(bx, by), L(width), C(rgb));

    private readonly void StarAt(float x, float y, float r, uint rgb) => Shapes.Star(P(x, y), L(r), C(rgb));

    // ---- the pictures ------------------------------------------------------------------

    private readonly void Coin(float x, float y, float k)
    {
        // The dark disc sits 0.03 lower, so only a thin crescent of it shows under the coin as its
        // thickness. The factor k scales every offset and radius: at 0.5 the coin's radius is
        // 0.23.
        Disc(x, y + 0.03f * k, 0.46f * k, 0x8A5A12);
        Disc(x, y, 0.46f * k, 0xC98A1C);
        Disc(x, y, 0.38f * k, 0xF6C341);
        Ring(x, y, 0.30f * k, 0.335f * k, 0xD89A26);
        // Square hole of a cash coin, with its raised rim.
        Box(x - 0.12f * k, y - 0.12f * k, 0.24f * k, 0.24f * k, 0xC98A1C, 0.03f * k);
        // Smaller than the box beneath by 0.04 a side, which is what remains visible as the rim.
        Box(x - 0.08f * k, y - 0.08f * k, 0.16f * k, 0.16f * k, 0x7A4C0E, 0.02f * k);
        // The arc from 200 to 250 degrees lies at the upper left, as a highlight.
        Ring(x, y, 0.36f * k, 0.42f * k, 0xFFF1B0, 200f, 250f);
    }

    /// <summary>A red-framed card holding two coins: the double-coin card.</summary>
    private readonly void CoinCard()
    {
        // Same size as the red box but 0.04 lower, so it shows only as a dark lower edge.
        Box(-0.34f, -0.42f, 0.68f, 0.90f, 0x6E1020, 0.09f);
        Box(-0.34f, -0.46f, 0.68f, 0.90f, 0xD0344A, 0.09f);
        Box(-0.28f, -0.40f, 0.56f, 0.78f, 0xF4E6C8, 0.06f);
        Coin(-0.07f, -0.10f, 0.50f);
        Coin(0.07f, 0.10f, 0.50f);
    }

    private readonly void Gem(float x, float y, float k)
    {
        float top = y - 0.30f * k, girdle = y - 0.08f * k, tip = y + 0.44f * k;
        float wide = 0.46f * k, narrow = 0.24f * k;
        // Crown facets.
        Quad(x - narrow, top, x + narrow, top, x + wide, girdle, x - wide, girdle, 0x5FB4F5);
        // These four triangles cover the quad except for the middle one between the top's centre
        // and the girdle at ±0.12, where the quad's own colour stays as the fifth facet.
        Tri(x - narrow, top, x, top, x - 0.12f * k, girdle, 0x9AD4FF);
        Tri(x, top, x + narrow, top, x + 0.12f * k, girdle, 0x7CC4FB);
        Tri(x - narrow, top, x - wide, girdle, x - 0.12f * k, girdle, 0x3F93E0);
        Tri(x + narrow, top, x + wide, girdle, x + 0.12f * k, girdle, 0x2E7BD0);
        // Pavilion facets down to the point.
        Tri(x - wide, girdle, x - 0.12f * k, girdle, x, tip, 0x2468C0);
        Tri(x - 0.12f * k, girdle, x + 0.12f * k, girdle, x, tip, 0x3A88DA);
        Tri(x + 0.12f * k, girdle, x + wide, girdle, x, tip, 0x1A4E9E);
        Tri(x - 0.16f * k, top + 0.05f * k, x - 0.05f * k, top + 0.05f * k, x - 0.12f * k, girdle - 0.03f * k, 0xE6F5FF);
    }

    private readonly void Helmet(float x, float y, float k)
    {
        // Plume, dome, brim, nose guard, cheek guards.
        Quad(x - 0.05f * k, y - 0.46f * k, x + 0.05f * k, y - 0.46f * k, x + 0.08f * k, y - 0.26f * k, x - 0.08f * k, y - 0.26f * k, 0xC2412D);
        Disc(x, y - 0.45f * k, 0.07f * k, 0xE0553F);
        // 180 to 360 degrees is the upper half of the circle. Its flat base is at 0.02, which the
        // brim, spanning -0.02 to 0.07, later covers together with the top of the face.
        Raylib.DrawCircleSector(P(x, y + 0.02f * k), L(0.34f * k), 180f, 360f, 32, C(0x5C7A99));
        Raylib.DrawCircleSector(P(x - 0.04f * k, y - 0.02f * k), L(0.24f * k), 200f, 260f, 16, C(0x9CB8D4));
        Box(x - 0.30f * k, y + 0.02f * k, 0.60f * k, 0.30f * k, 0x4A6680, 0.05f * k);
        Box(x - 0.42f * k, y - 0.02f * k, 0.84f * k, 0.09f * k, 0x33485E, 0.04f * k);
        Box(x - 0.22f * k, y + 0.10f * k, 0.16f * k, 0.08f * k, 0x1A2330, 0.03f * k);
        Box(x + 0.06f * k, y + 0.10f * k, 0.16f * k, 0.08f * k, 0x1A2330, 0.03f * k);
        Box(x - 0.035f * k, y + 0.05f * k, 0.07f * k, 0.26f * k, 0x33485E, 0.02f * k);
    }

    /// <summary>Shield badges: a colour band every four tiers (bronze, silver, gold, jade, crimson) and one to four stars within it.</summary>
    private readonly void RankBadge(int tier)
    {
        // Keeps the band index from going negative or past the highest tier's band.
        tier = Math.Clamp(tier, 1, UiIcons.RankTiers);
        // Tiers count from 1, hence the subtraction: tier 8 gives band 7 / 4 = 1 (silver) and 7 %
        // 4 + 1 = 4 stars.
        int band = (tier - 1) / 4;
        int stars = (tier - 1) % 4 + 1;
        uint face = s_rankFaces[band], rim = s_rankRims[band];
        // The top band wears a crown above the shield.
        if (band >= 4)
        {
            // The crown stands clear of the shield, whose top is at 0.06 - 0.46 × 0.92, about
            // -0.36. Its points rise to -0.64, outside the unit square but inside the bake's
            // margin.
            Quad(-0.26f, -0.40f, 0.26f, -0.40f, 0.30f, -0.52f, -0.30f, -0.52f, 0xF2B935);
            Tri(-0.30f, -0.52f, -0.18f, -0.52f, -0.26f, -0.62f, 0xF2B935);
            Tri(-0.08f, -0.52f, 0.08f, -0.52f, 0f, -0.64f, 0xF2B935);
            Tri(0.18f, -0.52f, 0.30f, -0.52f, 0.26f, -0.62f, 0xF2B935);
        }
        // The rim is a full shield; the smaller face drawn over it leaves about 0.06 showing at
        // the sides.
        Shield(0f, 0.06f, 0.92f, rim);
        Shield(0f, 0.06f, 0.76f, face);
        // A darker band across the lower shield from gold upwards.
        if (band >= 2)
            Quad(-0.30f, 0.10f, 0.30f, 0.10f, 0.30f, 0.19f, -0.30f, 0.19f, rim);
        // Stars in one row, or two rows when there are four.
        float r = 0.11f;
        if (stars <= 3)
        {
            float spacing = 0.21f;
            // Centres the row on zero: three stars start at -0.21 and fall on -0.21, 0 and 0.21,
            // and a single star sits at 0.
            float start = -(stars - 1) * spacing * 0.5f;
            for (int i = 0; i < stars; i++)
                StarAt(start + i * spacing, -0.12f, r, 0xFFF6D0);
        }
        else
        {
            // Four in a row would reach 0.315 + 0.11 = 0.425 from the centre, past the face's half
            // width of about 0.30. The lower row ends at 0.09, just above the dark band at 0.10.
            StarAt(-0.11f, -0.22f, r, 0xFFF6D0);
            StarAt(0.11f, -0.22f, r, 0xFFF6D0);
            StarAt(-0.11f, -0.02f, r, 0xFFF6D0);
            StarAt(0.11f, -0.02f, r, 0xFFF6D0);
        }
        Box(-0.05f, 0.26f, 0.10f, 0.10f, rim, 0.03f);
    }

    private readonly void Shield(float x, float y, float k, uint rgb)
    {
        float w = 0.40f * k, top = y - 0.46f * k, shoulder = y + 0.08f * k, tip = y + 0.50f * k;
        Box(x - w, top, 2 * w, shoulder - top, rgb, 0.10f * k);
        // Starts 0.02 above the box's lower edge so that the parts overlap and no seam shows.
        Tri(x - w, shoulder - 0.02f * k, x + w, shoulder - 0.02f * k, x, tip, rgb);
        // Rounds out the flanks: at its lower edge this quad is 0.7 of the half width, where the
        // triangle alone has narrowed to about 0.59.
        Quad(x - w, shoulder - 0.02f * k, x + w, shoulder - 0.02f * k, x + w * 0.7f, shoulder + 0.16f * k, x - w * 0.7f, shoulder + 0.16f * k, rgb);
    }

    /// <summary>One glyph per spin item kind, on a coloured disc.</summary>
    private readonly void SpinItem(int kind)
    {
        // Guards the table against negative and too large kinds. A new kind needs both a colour
        // there and a case below, or it falls back to grey or to the plain star.
        uint back = kind >= 0 && kind < s_spinBacks.Length ? s_spinBacks[kind] : 0x4A5560;
        Disc(0f, 0f, 0.48f, 0xF5B935);
        Disc(0f, 0f, 0.43f, back);
        switch (kind)
        {
            case 0: // coins
                Coin(-0.08f, 0.06f, 0.55f);
                Coin(0.10f, -0.06f, 0.55f);
                break;
            case 1: // gems
                Gem(0f, 0f, 0.7f);
                break;
            case 2: // divine protection: a shield under a halo
                Ring(0f, -0.26f, 0.12f, 0.16f, 0xFFE08A);
                Shield(0f, 0.06f, 0.55f, 0x9AD4FF);
                Shield(0f, 0.06f, 0.42f, 0x3F93E0);
                break;
            case 3: // curse: a skull
                Disc(0f, -0.04f, 0.22f, 0xE8E0F0);
                Box(-0.12f, 0.10f, 0.24f, 0.14f, 0xE8E0F0, 0.04f);
                Disc(-0.08f, -0.04f, 0.06f, 0x2A1438);
                Disc(0.08f, -0.04f, 0.06f, 0x2A1438);
                Line(-0.05f, 0.14f, -0.05f, 0.24f, 0.02f, 0x2A1438);
                Line(0.05f, 0.14f, 0.05f, 0.24f, 0.02f, 0x2A1438);
                break;
            case 4: // morale: a war flag
                Line(-0.18f, -0.30f, -0.18f, 0.32f, 0.05f, 0xE3CDA0);
                Quad(-0.16f, -0.30f, 0.26f, -0.22f, 0.20f, 0.02f, -0.16f, 0.02f, 0xF5B935);
                Tri(0.26f, -0.22f, 0.20f, 0.02f, 0.32f, -0.08f, 0xF5B935);
                StarAt(0.03f, -0.14f, 0.07f, 0xC2412D);
                break;
            case 5: // heavenly cavalry: a lightning bolt
                // The bolt's three pieces share one colour and overlap slightly in height (-0.06
                // to -0.04, then 0 to 0.04), so they read as one shape.
                Quad(0.04f, -0.34f, 0.18f, -0.34f, 0.04f, -0.04f, -0.10f, -0.04f, 0xFFE08A);
                Quad(-0.10f, -0.06f, 0.16f, -0.06f, 0.02f, 0.04f, -0.20f, 0.04f, 0xFFE08A);
                Tri(0.10f, 0.0f, -0.02f, 0.0f, -0.10f, 0.36f, 0xFFE08A);
                break;
            case 6: // recruit: a banner with a plus
                Line(-0.20f, -0.30f, -0.20f, 0.32f, 0.05f, 0xE3CDA0);
                Quad(-0.18f, -0.30f, 0.24f, -0.30f, 0.24f, 0.06f, -0.18f, 0.06f, 0x6E9BD8);
                Line(0.03f, -0.22f, 0.03f, -0.02f, 0.06f, 0xFFFFFF);
                Line(-0.07f, -0.12f, 0.13f, -0.12f, 0.06f, 0xFFFFFF);
                break;
            case 7: // movement speed: double chevron
                Chevron(-0.12f, 0x8FE07A);
                Chevron(0.10f, 0x8FE07A);
                break;
            case 8: // attack speed: crossed swords
                Line(-0.24f, -0.24f, 0.22f, 0.22f, 0.07f, 0xE8EEF4);
                Line(0.24f, -0.24f, -0.22f, 0.22f, 0.07f, 0xE8EEF4);
                Line(0.10f, 0.22f, 0.24f, 0.08f, 0.06f, 0xF5B935);
                Line(-0.10f, 0.22f, -0.24f, 0.08f, 0.06f, 0xF5B935);
                break;
            case 9: // cavalry armour: a horseshoe
                // Sweeps from 150 over the top to 390, that is 30, leaving a 120 degree gap
                // centred on the bottom. The end goes past 360 to keep the arc a single rising
                // sweep.
                Ring(0f, -0.02f, 0.15f, 0.27f, 0xC9D2DC, 150f, 390f);
                Disc(-0.17f, -0.17f, 0.025f, 0x4A5560);
                Disc(0.17f, -0.17f, 0.025f, 0x4A5560);
                Disc(-0.24f, 0.02f, 0.025f, 0x4A5560);
                Disc(0.24f, 0.02f, 0.025f, 0x4A5560);
                break;
            case 10: // skill boost: a star in a glow
                Disc(0f, 0f, 0.28f, 0x7A5ABA);
                StarAt(0f, 0.01f, 0.26f, 0xFFE08A);
                break;
            default:
                StarAt(0f, 0f, 0.2f, 0xFFFFFF);
                break;
        }
    }

    private readonly void Chevron(float x, uint rgb)
    {
        // Upper arm, mirrored by the lower one about y = 0, with the point to the right. An arm is
        // 0.12 wide, so the two chevrons, 0.22 apart, keep a gap of 0.10.
        Quad(x - 0.12f, -0.24f, x, -0.24f, x + 0.14f, 0f, x + 0.02f, 0f, rgb);
        Quad(x + 0.02f, 0f, x + 0.14f, 0f, x, 0.24f, x - 0.12f, 0.24f, rgb);
    }

    /// <summary>Chests: 1 iron, 2 gold, 3 soldier, 4 hero.</summary>
    private readonly void Chest(int kind)
    {
        (uint body, uint lid, uint band, uint lockColor) = kind switch
        {
            2 => (0x8A4E22u, 0xA65E2Au, 0xF2B935u, 0xFFE08Au),
            3 => (0x7A4A26u, 0x935A2Eu, 0x3F6FB8u, 0xE3CDA0u),
            4 => (0x7A1E2Eu, 0x9A2A3Cu, 0xF2B935u, 0xFFE08Au),
            _ => (0x5E6A75u, 0x76838Fu, 0x39424Bu, 0xB8C2CCu),
        };
        var shade = P(-0.46f, 0.32f);
        // Bypasses Box and C, so the tint doesn't colour the shadow; only the alpha applies. It
        // reaches 0.42, 0.06 below the chest's body.
        Shapes.RoundedBox(new UiRect(shade.X, shade.Y, L(0.92f), L(0.10f)), L(0.05f), Shapes.ToColor(Palette.Shadow, m_alpha));
        Box(-0.42f, -0.06f, 0.84f, 0.42f, body, 0.05f);
        Box(-0.42f, -0.30f, 0.84f, 0.28f, lid, 0.14f);
        Box(-0.42f, -0.10f, 0.84f, 0.06f, band, 0.02f);
        // The straps run from the lid's top at -0.30 to the body's bottom at 0.36, so they must
        // follow both.
        Box(-0.30f, -0.30f, 0.09f, 0.66f, band, 0.02f);
        Box(0.21f, -0.30f, 0.09f, 0.66f, band, 0.02f);
        Box(-0.09f, -0.12f, 0.18f, 0.20f, lockColor, 0.04f);
        Disc(0f, -0.04f, 0.03f, 0x2A1A0E);
        // The emblem goes below the lock and between the straps: at scale 0.24 the helmet's brim
        // reaches only about 0.10 to either side.
        if (kind == 3)
            Helmet(0f, 0.20f, 0.24f);
        else if (kind == 4)
            StarAt(0f, 0.21f, 0.10f, 0xFFE08A);
    }
}
