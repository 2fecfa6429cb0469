/*
 * Build turns a soldier type, skin and detail flag into a filled ModelBuilder and reports the
 * attack style that goes with the figure. It picks trim and scale, hands the builder to one method
 * per kind, and finishes with the team-coloured base. Those methods share the builder's mutable
 * state: each vertex is stamped with the Current part, Glow and Scale in force when it is added. A
 * part must therefore be selected before its boxes, and whatever is added after an Arm call hangs
 * on that arm until Current changes. Coordinates are unscaled sketch units with +x as the figure's
 * right side.
 */
using System.Numerics;
using Raylib_cs;
using Sandtable.Game.Config;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Builds the low-poly model of every soldier type in code: a figure of boxes facing +z with its
/// feet at y = 0, parted for the shader to pose. Skins change the trim (leather, steel, gold);
/// the cheap level of detail drops the trim and small pieces. Heroes are built larger.
/// </summary>
internal static class SoldierModels
{
    /// <summary>
    /// Must match the length of s_trim: Build clamps the skin to SkinCount - 1 and then indexes the
    /// array, so raising this alone would let an index run past its end.
    /// </summary>
    public const int SkinCount = 3;

    /// <summary>
    /// Every figure is built this much larger than its sketch, so the table's height of a kind
    /// (about 2 units for a foot soldier) is what the eye sees and the kind reads from the camera.
    /// </summary>
    public const float FigureScale = 1.4f;

    /// <summary>
    /// Alpha has to stay above 0 in these colours, because alpha 0 is the team colour placeholder
    /// and would repaint the piece in the side's colour.
    /// </summary>
    private static readonly Color s_skinTone = new(232, 186, 150, 255);
    private static readonly Color s_trousers = new(70, 58, 50, 255);
    private static readonly Color s_wood = new(128, 88, 52, 255);
    private static readonly Color s_darkWood = new(84, 58, 38, 255);
    private static readonly Color s_steel = new(186, 190, 198, 255);
    private static readonly Color s_darkSteel = new(110, 114, 124, 255);
    private static readonly Color s_horse = new(120, 84, 56, 255);
    private static readonly Color s_horseDark = new(70, 48, 34, 255);
    // Whites and golds stay below the glare of lightning and fire even where fully lit.
    private static readonly Color s_white = new(222, 216, 200, 255);
    private static readonly Color s_stone = new(150, 146, 140, 255);

    /// <summary>
    /// Indexed by skin, and index 2 is also used directly for heroes. The kind methods tell the
    /// entries apart by red channel: R &gt; 200 passes only gold (205), while R &gt; 150 passes
    /// steel (178) and gold but not leather (122). Changing a red value can therefore change which
    /// weapons and helmets take the trim.
    /// </summary>
    private static readonly Color[] s_trim =
    [
        new(122, 86, 52, 255),  // leather
        new(178, 184, 196, 255), // steel
        new(205, 165, 60, 255), // gold
    ];

    /// <summary>Builds one model; <paramref name="low"/> gives the cheap level of detail.</summary>
    public static ModelBuilder Build(SoldierType type, int skin, bool low, out AttackStyle style)
    {
        // SharedCorners doubles as the low-detail flag, since Arm reads it to decide whether to
        // draw the arm. Scale is applied to points as they are added, so a hero's larger scale
        // must be set before its first box.
        var b = new ModelBuilder { SharedCorners = low, Scale = FigureScale };
        // Out-of-range skins are clamped instead of failing: -1 gives leather and 7 gives gold.
        Color trim = s_trim[Math.Clamp(skin, 0, SkinCount - 1)];
        bool plume = skin >= 2 && !low;
        // The default for the kinds that set no style of their own: axeman, cavalry, shield
        // bearer, dwarf and swordsman.
        style = AttackStyle.Swing;
        switch (type)
        {
            case SoldierType.GongBing:
                Archer(b, trim, low, hero: false);
                style = AttackStyle.Bow;
                break;
            case SoldierType.QiangBing:
                Spearman(b, trim, low, plume);
                style = AttackStyle.Thrust;
                break;
            case SoldierType.FuTouBing:
                Axeman(b, trim, low);
                break;
            case SoldierType.QiBing:
                Cavalry(b, trim, low, hero: false, plume);
                break;
            case SoldierType.TouShiChe:
                Catapult(b, trim, low);
                style = AttackStyle.Catapult;
                break;
            case SoldierType.NuChe:
                Ballista(b, trim, low);
                style = AttackStyle.Ballista;
                break;
            case SoldierType.XiaoFaShi:
                Mage(b, trim, low, new Color(150, 90, 230, 255), new Color(200, 150, 255, 255), hero: false);
                style = AttackStyle.Cast;
                break;
            case SoldierType.NuBing:
                Crossbowman(b, trim, low, plume);
                style = AttackStyle.Crossbow;
                break;
            case SoldierType.DunBing:
                ShieldBearer(b, trim, low, plume);
                break;
            case SoldierType.JingYingHuoFaShi:
                // Replaces the scale given at construction, here 1.4 × 1.35 = 1.89. Heroes pass
                // s_trim[2], so the skin argument does not change their trim.
                b.Scale = FigureScale * 1.35f;
                Mage(b, s_trim[2], low, new Color(58, 44, 40, 255), new Color(255, 140, 30, 255), hero: true);
                style = AttackStyle.Cast;
                break;
            case SoldierType.JingYingSheShou:
                b.Scale = FigureScale * 1.3f;
                Archer(b, s_trim[2], low, hero: true);
                style = AttackStyle.Bow;
                break;
            case SoldierType.JingYingDianFaShi:
                b.Scale = FigureScale * 1.35f;
                Mage(b, s_trim[2], low, new Color(214, 210, 196, 255), new Color(140, 235, 255, 255), hero: true);
                style = AttackStyle.Cast;
                break;
            case SoldierType.AiRenZhanShi:
                b.Scale = FigureScale * 1.4f;
                Dwarf(b, low);
                break;
            case SoldierType.JingYingQiBing:
                b.Scale = FigureScale * 1.3f;
                // The plume is forced on, and Cavalry does not check the detail level before
                // adding it, so this hero keeps it in the cheap model too.
                Cavalry(b, s_trim[2], low, hero: true, plume: true);
                break;
            // A type without a case of its own is built as a swordsman.
            default:
                Swordsman(b, trim, low, plume);
                break;
        }
        // Runs after the kind's method, so the disc is scaled with the figure: a hero's base grows
        // along with the hero.
        TeamBase(b, type);
        return b;
    }

    /// <summary>
    /// A disc in the team colour under the figure, like a miniature's base: in a mixed line every
    /// unit's side shows at its feet whatever its kind's own colours are.
    /// </summary>
    private static void TeamBase(ModelBuilder b, SoldierType type)
    {
        // Wider for horses and engines, whose bodies are longer than a man. These are sketch
        // units: 0.62 becomes about 0.87 at the usual 1.4 scale and about 1.13 for the mounted
        // hero at 1.82.
        float radius = type switch
        {
            SoldierType.QiBing or SoldierType.JingYingQiBing or SoldierType.TouShiChe or SoldierType.NuChe => 0.62f,
            SoldierType.AiRenZhanShi => 0.48f,
            _ => 0.4f,
        };
        b.Current = new Part(SoldierPart.Base, Vector3.Zero);
        // An eight-sided cone only 0.035 high serves as the disc: the rim lies at y = 0.015 and
        // the middle at 0.05, before scaling. Cone adds no underside, so it shows only from above.
        b.Cone(new Vector3(0f, 0.015f, 0f), radius, 0.035f, 8, ModelBuilder.Team);
    }

    // ---- the common figure ---------------------------------------------------------------

    private const float Shoulder = 1.05f;
    /// <summary>
    /// Used by both Arm and Hand, which keeps a weapon placed from Hand in line with the arm that
    /// carries it.
    /// </summary>
    private const float ArmX = 0.3f;

    /// <summary>
    /// Where a weapon is placed on a hanging arm: the arm box reaches from y = 1.07 down to 0.61,
    /// so 0.62 is its lower end. It only returns a point; the caller must have selected the arm
    /// part.
    /// </summary>
    private static Vector3 Hand(bool right) => new(right ? ArmX : -ArmX, 0.62f, 0f);

    /// <summary>
    /// Both legs run from the ground to the given length, which has to meet the underside of the
    /// body: the default 0.6 is where Torso starts.
    /// </summary>
    private static void Legs(ModelBuilder b, Color colour, bool low, float width = 0.11f, float length = 0.6f)
    {
        if (low)
        {
            // The single block stays with the body, so it does not swing. Its width equals the
            // outer span of the two legs it replaces: 0.11 × 2 + 0.16 = 0.38.
            b.Current = new Part(SoldierPart.Body, Vector3.Zero);
            b.Box(new Vector3(0f, length * 0.5f, 0f), new Vector3(width * 2f + 0.16f, length, 0.18f), colour);
            return;
        }
        // The pivot is at the top of the leg, so the foot swings and the hip stays put.
        b.Current = new Part(SoldierPart.LeftLeg, new Vector3(-width, length, 0f));
        b.Box(new Vector3(-width, length * 0.5f, 0f), new Vector3(0.16f, length, 0.18f), colour);
        b.Current = new Part(SoldierPart.RightLeg, new Vector3(width, length, 0f));
        b.Box(new Vector3(width, length * 0.5f, 0f), new Vector3(0.16f, length, 0.18f), colour);
    }

    /// <summary>
    /// Fills y = 0.6 to 1.1. The belt is 0.03 wider and deeper than the body, so it stands out on
    /// all sides instead of sharing a surface with it. Current is left on the body.
    /// </summary>
    private static void Torso(ModelBuilder b, Color trim, bool low, float width = 0.46f)
    {
        b.Current = new Part(SoldierPart.Body, Vector3.Zero);
        b.Box(new Vector3(0f, 0.85f, 0f), new Vector3(width, 0.5f, 0.28f), ModelBuilder.Team);
        if (!low)
            b.Box(new Vector3(0f, 0.63f, 0f), new Vector3(width + 0.03f, 0.07f, 0.31f), trim);
    }

    /// <summary>
    /// The pivot is at the neck, 0.14 below the centre of the head. Hats, hoods and beards added
    /// later must use the same pivot, 1.12 for the default y, or they would turn apart from the
    /// head.
    /// </summary>
    private static void Head(ModelBuilder b, float y = 1.26f)
    {
        b.Current = new Part(SoldierPart.Head, new Vector3(0f, y - 0.14f, 0f));
        b.Box(new Vector3(0f, y, 0f), new Vector3(0.27f, 0.27f, 0.27f), s_skinTone);
    }

    /// <summary>
    /// Pass the same y as to Head so both share a pivot. The low model gets no helmet geometry; the
    /// call then only leaves Current on the head. In full detail the crown carries either a
    /// team-coloured plume or a small metal knob.
    /// </summary>
    private static void Helmet(ModelBuilder b, Color metal, bool low, bool plume, float y = 1.26f)
    {
        // Far away the helmet's colour on the head is enough.
        if (low)
        {
            b.Current = new Part(SoldierPart.Head, new Vector3(0f, y - 0.14f, 0f));
            return;
        }
        b.Current = new Part(SoldierPart.Head, new Vector3(0f, y - 0.14f, 0f));
        b.Box(new Vector3(0f, y + 0.12f, -0.01f), new Vector3(0.31f, 0.1f, 0.31f), metal);
        if (plume)
            b.Box(new Vector3(0f, y + 0.24f, -0.04f), new Vector3(0.06f, 0.14f, 0.26f), ModelBuilder.Team);
        else if (!low)
            b.Box(new Vector3(0f, y + 0.2f, 0f), new Vector3(0.08f, 0.07f, 0.08f), metal);
    }

    /// <summary>
    /// Selects the arm part even when the arm box is skipped, and that is what lets the weapon
    /// added next turn about the shoulder in the low model. Add a weapon right after its own arm,
    /// before the other Arm call moves Current.
    /// </summary>
    private static void Arm(ModelBuilder b, bool right, Color colour)
    {
        float x = right ? ArmX : -ArmX;
        b.Current = new Part(right ? SoldierPart.RightArm : SoldierPart.LeftArm, new Vector3(x, Shoulder, 0f));
        // Far away the weapon swinging is what reads; the arm itself is a pixel wide.
        if (!b.SharedCorners)
            b.Box(new Vector3(x, 0.84f, 0f), new Vector3(0.13f, 0.46f, 0.14f), colour);
    }

    // ---- infantry ------------------------------------------------------------------------

    private static void Swordsman(ModelBuilder b, Color trim, bool low, bool plume)
    {
        Legs(b, s_trousers, low);
        Torso(b, trim, low);
        Head(b);
        // Only the gold trim passes this test; leather and steel skins both get the plain steel
        // helmet.
        Helmet(b, trim.R > 200 ? trim : s_steel, low, plume);
        Arm(b, right: true, ModelBuilder.Team);
        Vector3 hand = Hand(true);
        // The centre offset and the tilt belong together: with half the length 0.26 and a tilt of
        // -0.5, the near end falls at about y = 0.615, z = 0.01, right in the hand at y = 0.62.
        // Changing one without the other pulls the blade out of the grip.
        b.Box(hand + new Vector3(0f, 0.12f, 0.24f), new Vector3(0.05f, 0.07f, 0.52f), s_steel, Tilt(-0.5f));
        if (!low)
            b.Box(hand + new Vector3(0f, 0.02f, 0.04f), new Vector3(0.16f, 0.05f, 0.05f), trim);
        Arm(b, right: false, ModelBuilder.Team);
        // A small square shield on the left forearm.
        b.Box(Hand(false) + new Vector3(-0.09f, 0.16f, 0.08f), new Vector3(0.07f, 0.38f, 0.34f), s_wood);
        if (!low)
            b.Box(Hand(false) + new Vector3(-0.13f, 0.16f, 0.08f), new Vector3(0.03f, 0.12f, 0.12f), trim);
    }

    private static void Archer(ModelBuilder b, Color trim, bool low, bool hero)
    {
        Legs(b, s_trousers, low);
        Torso(b, trim, low, 0.42f);
        Head(b);
        // A hood in the team colour.
        b.Current = new Part(SoldierPart.Head, new Vector3(0f, 1.12f, 0f));
        // The hero's hood takes the trim colour and the ordinary archer's a fixed green, so
        // neither follows the skin or the side.
        b.Box(new Vector3(0f, 1.33f, -0.03f), new Vector3(0.31f, 0.2f, 0.3f), hero ? trim : new Color(80, 110, 60, 255));
        if (!low)
        {
            // Quiver on the back.
            b.Current = new Part(SoldierPart.Body, Vector3.Zero);
            b.Box(new Vector3(0.1f, 1.0f, -0.2f), new Vector3(0.13f, 0.46f, 0.12f), s_wood, Roll(0.35f));
            b.Box(new Vector3(0.16f, 1.25f, -0.2f), new Vector3(0.1f, 0.1f, 0.08f), s_white, Roll(0.35f));
        }
        if (hero)
            Cape(b, low);
        Arm(b, right: true, ModelBuilder.Team);
        // The left arm comes last because the bow that follows must be stamped with it.
        Arm(b, right: false, ModelBuilder.Team);
        // The bow lies along the arm's forward line: raised in the draw, it stands upright.
        Vector3 hand = Hand(false);
        // Stretches the bow only along its length, to 0.95 × 1.25 = 1.19 for the hero; the offsets
        // of the two end pieces are multiplied too, so they stay near its ends.
        float size = hero ? 1.25f : 1f;
        b.Box(hand + new Vector3(-0.02f, -0.02f, 0.1f), new Vector3(0.06f, 0.06f, 0.95f * size), hero ? trim : s_wood, Tilt(0.12f));
        if (!low)
        {
            b.Box(hand + new Vector3(-0.02f, -0.1f, 0.46f * size), new Vector3(0.05f, 0.14f, 0.05f), s_darkWood);
            b.Box(hand + new Vector3(-0.02f, -0.1f, -0.26f * size), new Vector3(0.05f, 0.14f, 0.05f), s_darkWood);
        }
    }

    private static void Spearman(ModelBuilder b, Color trim, bool low, bool plume)
    {
        Legs(b, s_trousers, low);
        Torso(b, trim, low);
        Head(b);
        Helmet(b, trim.R > 200 ? trim : s_darkSteel, low, plume);
        if (!low)
        {
            b.Current = new Part(SoldierPart.Head, new Vector3(0f, 1.12f, 0f));
            // The base height 1.43 is the top of the helmet crown, 1.26 + 0.12 + 0.05.
            b.Cone(new Vector3(0f, 1.43f, 0f), 0.14f, 0.2f, 4, s_darkSteel);
        }
        Arm(b, right: false, ModelBuilder.Team);
        // Called after the left arm so that the spear and its point belong to the right one.
        Arm(b, right: true, ModelBuilder.Team);
        // A levelled spear, long enough to read from far away.
        Vector3 hand = Hand(true);
        b.Box(hand + new Vector3(-0.05f, 0.1f, 0.45f), new Vector3(0.05f, 0.05f, 1.9f), s_wood, Tilt(-0.25f));
        // Cone builds along +y, so it is turned by 1.32, about π/2 - 0.25, to follow a shaft
        // tilted by -0.25. Its base sits near the shaft's front end, about 1.37 ahead of the hand.
        // A new shaft length or tilt needs a new position and angle here.
        b.Cone(hand + new Vector3(-0.05f, 0.4f, 1.38f), 0.06f, 0.26f, 4, s_steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.32f));
    }

    private static void Axeman(ModelBuilder b, Color trim, bool low)
    {
        Legs(b, s_trousers, low);
        Torso(b, trim, low, 0.5f);
        Head(b);
        // Bare head with a band.
        b.Current = new Part(SoldierPart.Head, new Vector3(0f, 1.12f, 0f));
        b.Box(new Vector3(0f, 1.34f, 0f), new Vector3(0.29f, 0.06f, 0.29f), ModelBuilder.Team);
        Arm(b, right: false, s_skinTone);
        Arm(b, right: true, s_skinTone);
        Vector3 hand = Hand(true);
        b.Box(hand + new Vector3(0f, 0.16f, 0.26f), new Vector3(0.06f, 0.06f, 0.8f), s_wood, Tilt(-0.6f));
        // The looser test lets steel and gold trims colour the blade, while leather falls back to
        // plain steel. The tilt matches the shaft's, so the two stay aligned.
        b.Box(hand + new Vector3(0f, 0.48f, 0.46f), new Vector3(0.06f, 0.34f, 0.24f), trim.R > 150 ? trim : s_steel, Tilt(-0.6f));
    }

    private static void Crossbowman(ModelBuilder b, Color trim, bool low, bool plume)
    {
        Legs(b, s_trousers, low);
        Torso(b, trim, low);
        Head(b);
        Helmet(b, s_darkSteel, low, plume);
        Arm(b, right: false, ModelBuilder.Team);
        // The crossbow hangs on the right arm alone, so this call has to come second.
        Arm(b, right: true, ModelBuilder.Team);
        // The stock hangs below the hand; the arms are raised in the shader, which levels it.
        Vector3 hand = Hand(true) + new Vector3(-0.12f, 0f, 0f);
        b.Box(hand + new Vector3(0f, -0.22f, 0f), new Vector3(0.08f, 0.56f, 0.09f), s_wood);
        // Sits near the lower end of the stock, which becomes the front once the arm is raised.
        b.Box(hand + new Vector3(0f, -0.46f, 0.03f), new Vector3(0.7f, 0.06f, 0.07f), trim.R > 150 ? trim : s_darkWood);
    }

    private static void ShieldBearer(ModelBuilder b, Color trim, bool low, bool plume)
    {
        Legs(b, s_trousers, low);
        Torso(b, trim, low, 0.5f);
        Head(b);
        Helmet(b, trim.R > 200 ? trim : s_darkSteel, low, plume);
        Arm(b, right: true, ModelBuilder.Team);
        b.Box(Hand(true) + new Vector3(0f, 0.08f, 0.18f), new Vector3(0.05f, 0.06f, 0.36f), s_steel, Tilt(-0.4f));
        Arm(b, right: false, ModelBuilder.Team);
        // A tower shield covering the body from the front.
        Vector3 centre = new(-0.08f, 0.74f, 0.3f);
        // Stamped with the left arm, so the shield moves with that arm and not with the body it
        // stands in front of. It is kept in the low model, where it reaches from y = 0.215 to
        // 1.265 in the team colour.
        b.Box(centre, new Vector3(0.62f, 1.05f, 0.08f), ModelBuilder.Team);
        if (!low)
        {
            b.Box(centre + new Vector3(0f, 0.5f, 0.02f), new Vector3(0.66f, 0.07f, 0.09f), trim);
            b.Box(centre + new Vector3(0f, -0.5f, 0.02f), new Vector3(0.66f, 0.07f, 0.09f), trim);
            b.Box(centre + new Vector3(0f, 0f, 0.05f), new Vector3(0.14f, 0.14f, 0.06f), trim);
        }
    }

    private static void Mage(ModelBuilder b, Color trim, bool low, Color robe, Color orb, bool hero)
    {
        // The robe is the team's colour, so a mage's side reads like everyone else's; the kind
        // shows in the hat, the sash and the orb, in the kind's own colour.
        b.Current = new Part(SoldierPart.Body, Vector3.Zero);
        // Stands in for legs and torso: it runs from the ground to y = 1 and narrows from 0.6 to
        // about 0.37 wide. Having no leg parts, a mage has nothing for a walk to swing below the
        // waist.
        b.Taper(new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1.0f, 0.44f), 0.62f, ModelBuilder.Team);
        b.Box(new Vector3(0f, 0.88f, 0.02f), new Vector3(0.42f, 0.42f, 0.28f), ModelBuilder.Team);
        // The low model drops the robe-coloured strip down the front, so the sash takes that
        // colour there to keep the kind recognisable.
        b.Box(new Vector3(0f, 0.66f, 0.02f), new Vector3(0.45f, 0.07f, 0.3f), low ? robe : trim);
        if (!low)
            b.Box(new Vector3(0f, 0.5f, 0.2f), new Vector3(0.12f, 0.7f, 0.06f), robe);
        Head(b);
        b.Current = new Part(SoldierPart.Head, new Vector3(0f, 1.12f, 0f));
        if (hero && !low)
            b.Box(new Vector3(0f, 1.4f, 0f), new Vector3(0.5f, 0.04f, 0.5f), robe);
        // With four sides the corners of Cone fall on the diagonals, at 0.19 × cos 45° = 0.134
        // along each axis. That matches the head's half width of 0.135, so the hat sits square on
        // it.
        b.Cone(new Vector3(0f, 1.39f, 0f), 0.19f, 0.5f, 4, robe);
        if (hero)
            Cape(b, low);
        Arm(b, right: false, ModelBuilder.Team);
        Arm(b, right: true, ModelBuilder.Team);
        Vector3 hand = Hand(true);
        b.Box(hand + new Vector3(0.03f, 0.22f, 0.1f), new Vector3(0.05f, 1.35f, 0.05f), s_darkWood);
        // Glow is stamped on each vertex like the part. It must be switched off again after the
        // orb, or the team base added next by Build would be unlit as well.
        b.Glow = true;
        float size = hero ? 0.2f : 0.15f;
        b.Box(hand + new Vector3(0.03f, 0.95f, 0.1f), new Vector3(size, size, size), orb, Quaternion.CreateFromYawPitchRoll(0.7f, 0.6f, 0f));
        b.Glow = false;
    }

    /// <summary>
    /// Uses its own body and arm positions because the common ones assume legs 0.6 long and
    /// shoulders at 1.05. The trim is gold whatever the skin.
    /// </summary>
    private static void Dwarf(ModelBuilder b, bool low)
    {
        Color gold = s_trim[2];
        Color beard = new(190, 96, 40, 255);
        // Short legs and a wide body.
        Legs(b, s_trousers, low, 0.13f, 0.38f);
        b.Current = new Part(SoldierPart.Body, Vector3.Zero);
        b.Box(new Vector3(0f, 0.62f, 0f), new Vector3(0.62f, 0.5f, 0.4f), ModelBuilder.Team);
        b.Box(new Vector3(0f, 0.4f, 0f), new Vector3(0.64f, 0.08f, 0.42f), gold);
        Head(b, 1.0f);
        b.Current = new Part(SoldierPart.Head, new Vector3(0f, 0.86f, 0f));
        b.Box(new Vector3(0f, 0.88f, 0.16f), new Vector3(0.3f, 0.34f, 0.12f), beard);
        b.Box(new Vector3(0f, 1.14f, -0.01f), new Vector3(0.33f, 0.12f, 0.33f), s_steel);
        // With 2 sides the cone collapses to two triangles back to back, a flat horn visible from
        // both sides with 6 vertices instead of 9. The opposite turns about z lean the two horns
        // outwards.
        b.Cone(new Vector3(0.17f, 1.16f, 0f), 0.05f, 0.26f, low ? 2 : 3, s_white, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.0f));
        b.Cone(new Vector3(-0.17f, 1.16f, 0f), 0.05f, 0.26f, low ? 2 : 3, s_white, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.0f));
        Cape(b, low, 0.86f);
        if (!low)
        {
            b.Current = new Part(SoldierPart.LeftArm, new Vector3(-0.38f, 0.82f, 0f));
            b.Box(new Vector3(-0.38f, 0.62f, 0f), new Vector3(0.15f, 0.42f, 0.16f), s_skinTone);
        }
        // Selected outside the detail check, since the hammer needs the arm's pivot even when no
        // arm is drawn.
        b.Current = new Part(SoldierPart.RightArm, new Vector3(0.38f, 0.82f, 0f));
        if (!low)
            b.Box(new Vector3(0.38f, 0.62f, 0f), new Vector3(0.15f, 0.42f, 0.16f), s_skinTone);
        // A great hammer.
        var hand = new Vector3(0.38f, 0.42f, 0f);
        b.Box(hand + new Vector3(0f, 0.1f, 0.3f), new Vector3(0.07f, 0.07f, 0.95f), s_darkWood, Tilt(-0.5f));
        // Placed by hand at the far end of the shaft, which the -0.5 tilt puts about 0.33 up and
        // 0.72 ahead of the hand. Move it when the shaft changes.
        b.Box(hand + new Vector3(0f, 0.37f, 0.7f), new Vector3(0.26f, 0.3f, 0.4f), gold, Tilt(-0.5f));
    }

    /// <summary>
    /// Hangs 0.84 down from top and turns about its upper edge. The slight tilt carries the hem
    /// backwards, away from the legs. In low detail it returns without touching Current, so callers
    /// must select a part before adding anything more.
    /// </summary>
    private static void Cape(ModelBuilder b, bool low, float top = Shoulder)
    {
        if (low)
            return;
        b.Current = new Part(SoldierPart.Cape, new Vector3(0f, top, -0.16f));
        b.Taper(new Vector3(0f, top - 0.42f, -0.2f), new Vector3(0.56f, 0.84f, 0.05f), 0.7f, ModelBuilder.Team, Tilt(0.12f));
    }

    // ---- riders and engines --------------------------------------------------------------

    private static void Cavalry(ModelBuilder b, Color trim, bool low, bool hero, bool plume)
    {
        // The horse.
        b.Current = new Part(SoldierPart.Body, Vector3.Zero);
        b.Box(new Vector3(0f, 0.86f, 0f), new Vector3(0.42f, 0.42f, 1.12f), hero ? s_white : s_horse);
        b.Box(new Vector3(0f, 1.16f, 0.56f), new Vector3(0.22f, 0.5f, 0.26f), hero ? s_white : s_horse, Tilt(-0.5f));
        if (!low)
            b.Box(new Vector3(0f, 1.36f, 0.8f), new Vector3(0.2f, 0.2f, 0.42f), hero ? s_white : s_horseDark);
        // The saddle blanket in the team colour, kept in the cheap model too: a horse is mostly horse.
        b.Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.48f, 0.36f, 0.62f), ModelBuilder.Team);
        if (!low)
        {
            b.Box(new Vector3(0f, 0.86f, -0.62f), new Vector3(0.1f, 0.42f, 0.1f), s_horseDark, Tilt(-0.4f));
            b.Box(new Vector3(0f, 1.3f, 0.6f), new Vector3(0.06f, 0.3f, 0.2f), s_horseDark, Tilt(-0.5f));
        }
        if (low)
        {
            // Far away a pair of legs moving together is enough: front and back swing in turn.
            b.Current = new Part(SoldierPart.HorseLegsA, new Vector3(0f, 0.7f, 0.42f));
            b.Box(new Vector3(0f, 0.34f, 0.42f), new Vector3(0.38f, 0.68f, 0.13f), s_horseDark);
            b.Current = new Part(SoldierPart.HorseLegsB, new Vector3(0f, 0.7f, -0.42f));
            b.Box(new Vector3(0f, 0.34f, -0.42f), new Vector3(0.38f, 0.68f, 0.13f), s_horseDark);
        }
        else
        {
            // Diagonal legs share a part: left front with right hind, then right front with left
            // hind. Each leg still has its own pivot, so the two of a pair swing alike but each
            // about its own hip.
            HorseLeg(b, SoldierPart.HorseLegsA, -0.14f, 0.42f);
            HorseLeg(b, SoldierPart.HorseLegsA, 0.14f, -0.42f);
            HorseLeg(b, SoldierPart.HorseLegsB, 0.14f, 0.42f);
            HorseLeg(b, SoldierPart.HorseLegsB, -0.14f, -0.42f);
        }

        // The rider sits 0.55 higher than a foot soldier would stand.
        const float lift = 0.52f;
        // From here lift is added to foot soldier heights, for example 0.85 + 0.52 = 1.37 for the
        // rider's chest.
        b.Current = new Part(SoldierPart.Body, Vector3.Zero);
        b.Box(new Vector3(0f, 0.85f + lift, -0.05f), new Vector3(0.38f, 0.44f, 0.26f), hero ? trim : ModelBuilder.Team);
        if (!low)
        {
            // The rider's legs use plain heights without lift, as they hang beside the saddle
            // blanket. They belong to the body and do not swing.
            b.Box(new Vector3(0.23f, 1.02f, 0f), new Vector3(0.1f, 0.32f, 0.16f), s_trousers);
            b.Box(new Vector3(-0.23f, 1.02f, 0f), new Vector3(0.1f, 0.32f, 0.16f), s_trousers);
        }
        b.Current = new Part(SoldierPart.Head, new Vector3(0f, 1.12f + lift, -0.05f));
        b.Box(new Vector3(0f, 1.24f + lift, -0.05f), new Vector3(0.25f, 0.25f, 0.25f), s_skinTone);
        if (!low || hero)
            b.Box(new Vector3(0f, 1.36f + lift, -0.06f), new Vector3(0.29f, 0.1f, 0.29f), hero ? trim : s_steel);
        if (plume)
            b.Box(new Vector3(0f, 1.48f + lift, -0.1f), new Vector3(0.06f, 0.16f, 0.28f), ModelBuilder.Team);
        if (hero)
        {
            b.Current = new Part(SoldierPart.Cape, new Vector3(0f, 1.05f + lift, -0.2f));
            if (!low)
                b.Taper(new Vector3(0f, 0.7f + lift, -0.26f), new Vector3(0.5f, 0.7f, 0.05f), 0.75f, ModelBuilder.Team, Tilt(0.5f));
        }
        // Selected in both levels of detail so that the sword or lance swings about the shoulder
        // even without an arm box.
        b.Current = new Part(SoldierPart.RightArm, new Vector3(0.26f, 1.02f + lift, -0.05f));
        if (!low)
            b.Box(new Vector3(0.26f, 0.84f + lift, -0.05f), new Vector3(0.12f, 0.4f, 0.13f), hero ? trim : ModelBuilder.Team);
        Vector3 hand = new(0.28f, 0.64f + lift, 0f);
        if (hero)
        {
            // A long lance with a pennant.
            b.Box(hand + new Vector3(0f, 0.1f, 0.55f), new Vector3(0.05f, 0.05f, 1.9f), s_white, Tilt(-0.12f));
            b.Box(hand + new Vector3(0f, 0.22f, 1.3f), new Vector3(0.02f, 0.16f, 0.3f), ModelBuilder.Team, Tilt(-0.12f));
        }
        else
        {
            b.Box(hand + new Vector3(0f, 0.14f, 0.26f), new Vector3(0.05f, 0.06f, 0.56f), s_steel, Tilt(-0.6f));
        }
        if (!low)
        {
            // Comes after the weapon because it moves Current to the other arm.
            b.Current = new Part(SoldierPart.LeftArm, new Vector3(-0.26f, 1.02f + lift, -0.05f));
            b.Box(new Vector3(-0.26f, 0.86f + lift, 0.02f), new Vector3(0.12f, 0.36f, 0.13f), ModelBuilder.Team, Tilt(-0.6f));
        }
    }

    private static void HorseLeg(ModelBuilder b, SoldierPart part, float x, float z)
    {
        // The pivot is just above the leg's top edge at 0.68, inside the horse's body, so no gap
        // opens as the leg swings.
        b.Current = new Part(part, new Vector3(x, 0.7f, z));
        b.Box(new Vector3(x, 0.34f, z), new Vector3(0.11f, 0.68f, 0.13f), s_horseDark);
    }

    private static void Wagon(ModelBuilder b, Color trim, bool low, float length)
    {
        b.Current = new Part(SoldierPart.Body, Vector3.Zero);
        b.Box(new Vector3(0f, 0.42f, 0f), new Vector3(0.86f, 0.22f, length), s_wood);
        // Wider and taller than the bed but only 0.8 of its length, so the team colour covers the
        // middle and bare wood shows at both ends.
        b.Box(new Vector3(0f, 0.46f, 0f), new Vector3(0.92f, 0.24f, length * 0.8f), ModelBuilder.Team);
        float wz = length * 0.36f;
        if (low)
        {
            // Each pair of wheels as one block across the wagon.
            b.Box(new Vector3(0f, 0.24f, -wz), new Vector3(1.1f, 0.46f, 0.46f), s_darkWood);
            b.Box(new Vector3(0f, 0.24f, wz), new Vector3(1.1f, 0.46f, 0.46f), s_darkWood);
            return;
        }
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side and bit 1 the end, so 0 to 3 visit all four corners. The
            // hub's centre at 0.5 × 1.12 = 0.56 lies just beyond the wheel's outer face at 0.55,
            // which keeps it visible.
            float x = (i & 1) == 0 ? -0.5f : 0.5f;
            float z = (i & 2) == 0 ? -wz : wz;
            b.Box(new Vector3(x, 0.24f, z), new Vector3(0.1f, 0.46f, 0.46f), s_darkWood);
            b.Box(new Vector3(x * 1.12f, 0.24f, z), new Vector3(0.03f, 0.14f, 0.14f), trim);
        }
    }

    private static void Catapult(ModelBuilder b, Color trim, bool low)
    {
        Wagon(b, trim, low, 1.4f);
        b.Current = new Part(SoldierPart.Body, Vector3.Zero);
        b.Box(new Vector3(0.26f, 0.82f, 0.2f), new Vector3(0.08f, 0.66f, 0.1f), s_wood);
        b.Box(new Vector3(-0.26f, 0.82f, 0.2f), new Vector3(0.08f, 0.66f, 0.1f), s_wood);
        if (!low)
            b.Box(new Vector3(0f, 1.12f, 0.2f), new Vector3(0.62f, 0.08f, 0.08f), s_wood);
        // The throwing arm rests pointing back and down; the shader swings it forward.
        var pivot = new Vector3(0f, 0.92f, 0.2f);
        b.Current = new Part(SoldierPart.SiegeArm, pivot);
        Quaternion rest = Tilt(0.35f);
        // Box turns a piece only about its own centre, so the offset from the pivot has to be
        // turned by rest as well. Without that the beam would be tilted but no longer pass through
        // its pivot.
        b.Box(pivot + Vector3.Transform(new Vector3(0f, 0f, -0.55f), rest), new Vector3(0.1f, 0.1f, 1.3f), s_darkWood, rest);
        // Turned the same way as the beam, which puts the cup at about y = 1.37, z = -0.86 at
        // rest.
        Vector3 cup = pivot + Vector3.Transform(new Vector3(0f, 0.06f, -1.15f), rest);
        b.Box(cup, new Vector3(0.32f, 0.12f, 0.3f), s_darkWood, rest);
        if (!low)
            b.Box(cup + new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 0.18f, 0.2f), s_stone, rest);
    }

    private static void Ballista(ModelBuilder b, Color trim, bool low)
    {
        Wagon(b, trim, low, 1.2f);
        b.Current = new Part(SoldierPart.Body, Vector3.Zero);
        b.Box(new Vector3(0f, 0.66f, 0f), new Vector3(0.16f, 0.26f, 0.16f), s_darkWood);
        b.Box(new Vector3(0f, 0.84f, 0.05f), new Vector3(0.16f, 0.12f, 1.25f), s_wood);
        // Bow arms swept back from the front of the stock.
        b.Box(new Vector3(0.36f, 0.86f, 0.52f), new Vector3(0.72f, 0.08f, 0.1f), trim.R > 150 ? trim : s_darkWood, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f));
        // Mirrors the other bow arm: the opposite angle about y is what sends this outer end
        // backwards too.
        b.Box(new Vector3(-0.36f, 0.86f, 0.52f), new Vector3(0.72f, 0.08f, 0.1f), trim.R > 150 ? trim : s_darkWood, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f));
        // The bolt and string slide back as it is spanned.
        b.Current = new Part(SoldierPart.SiegeArm, new Vector3(0f, 0.92f, 0f));
        b.Box(new Vector3(0f, 0.93f, 0.2f), new Vector3(0.05f, 0.05f, 1.1f), s_white);
        // A quarter turn about x lays the cone's +y axis along +z, so it points forward. Its base
        // at 0.74 overlaps the shaft, which ends at 0.75.
        b.Cone(new Vector3(0f, 0.93f, 0.74f), 0.06f, 0.22f, 4, s_steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        if (!low)
            b.Box(new Vector3(0f, 0.9f, 0.33f), new Vector3(1.2f, 0.02f, 0.02f), s_white);
    }

    /// <summary>A turn about x: a positive angle tips the +z end down, a negative one up.</summary>
    private static Quaternion Tilt(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);

    /// <summary>
    /// A turn about z: a positive angle leans the top towards -x, a negative one towards +x.
    /// </summary>
    private static Quaternion Roll(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
}
