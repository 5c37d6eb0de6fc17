/*
 * Turns a car definition into five meshes by assembling simple solids: eight-cornered blocks,
 * boxes and cylinders. The constructor derives a CarShape, which the part methods ask for heights
 * and half widths at a given z, so that added parts follow the body. Build makes the body slices,
 * then a closed glasshouse or an open cockpit, then nose, tail, sides and extras; all append to
 * shared mesh builders that become the mesh properties at the end. The mesh and position
 * properties are therefore meaningful only after Build. In the car's frame +Z is forward, +Y up
 * and the driver sits at -X.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates;

/// <summary>
/// Builds a car's meshes from its file: painted panels (white vertex colours, the paint is the material's),
/// trim (black plastic, chrome, interior, plates, in vertex colours), glass, and the two light groups.
/// </summary>
public sealed class CarBodyBuilder
{
    private static readonly Color Black = new(0.05f, 0.05f, 0.06f);
    private static readonly Color Plastic = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Interior = new(0.12f, 0.11f, 0.11f);
    private static readonly Color Chrome = new(0.78f, 0.79f, 0.82f);
    private static readonly Color Plate = new(0.92f, 0.92f, 0.88f);
    private static readonly Color White = Color.White;

    private readonly CarShape s;
    private readonly CarDefinition car;
    private readonly MeshBuilder paint = new();
    private readonly MeshBuilder trim = new();
    private readonly MeshBuilder glass = new();
    private readonly MeshBuilder head = new();
    private readonly MeshBuilder rear = new();
    private readonly Color stripe;
    private readonly bool stripes;

    public CarBodyBuilder(CarDefinition car)
    {
        this.car = car;
        s = new CarShape(car);
        // The parse stands first in the condition, so it always runs and fills stripe; the flag
        // then needs both a successful parse and a non-empty text.
        stripes = Color.TryParseHtml(car.Extras.Stripes, out stripe) && car.Extras.Stripes.Length > 0;
    }

    public CarShape Shape => s;

    public Mesh Paint { get; private set; } = new();

    public Mesh Trim { get; private set; } = new();

    public Mesh Glass { get; private set; } = new();

    public Mesh Headlights { get; private set; } = new();

    public Mesh RearLights { get; private set; } = new();

    /// <summary>Where the steering wheel sits (car frame) and its tilt.</summary>
    public Vector3 SteeringWheelPosition { get; private set; }

    /// <summary>Front centre, at headlight height, just ahead of the nose.</summary>
    public Vector3 LightSlotPosition { get; private set; }

    /// <summary>
    /// Meant to run once per instance, since the parts are appended to builders that this class
    /// does not empty between calls. The ToMesh calls must follow the last part: Extras still adds
    /// to paint, trim and the headlights. Returning this lets a caller chain construction and
    /// building.
    /// </summary>
    public CarBodyBuilder Build()
    {
        string n = car.ResInName;
        Slices();
        if (car.Cabin.OpenTop)
        {
            OpenCockpit();
        }
        else
        {
            Glasshouse();
        }

        Nose();
        Tail();
        Sides();
        Extras();
        Paint = paint.ToMesh(n + " paint");
        Trim = trim.ToMesh(n + " trim");
        Glass = glass.ToMesh(n + " glass");
        Headlights = head.ToMesh(n + " headlights");
        RearLights = rear.ToMesh(n + " rear lights");
        return this;
    }

    /// <summary>The steering wheel on its own: a rim, three spokes and a hub, facing -Z (the driver).</summary>
    public static Mesh SteeringWheelMesh()
    {
        var b = new MeshBuilder();
        const int segments = 14;
        const float radius = 0.17f;
        for (int i = 0; i < segments; i++)
        {
            // Each segment ends at the very angle where the next begins, so the rim closes without
            // gaps. With 14 segments a step is about 25.7 degrees.
            float a0 = 2f * MathF.PI * i / segments;
            float a1 = 2f * MathF.PI * (i + 1) / segments;
            Ring(b, a0, a1, radius - 0.022f, radius + 0.01f, -0.02f, 0.02f, Plastic);
        }

        // Angles 0, 180 and 270 degrees: one spoke to each side and one straight down, leaving the
        // upper half open.
        foreach (float a in new[] { 0f, MathF.PI, 1.5f * MathF.PI })
        {
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            // Each spoke starts at 0.04, inside the 0.05 hub, and ends at 0.155, inside the rim
            // that spans 0.148 to 0.18, so both joints overlap instead of merely touching.
            Beam(b, dir * 0.04f, dir * (radius - 0.015f), 0.035f, 0.015f, Vector3.UnitZ, Plastic);
        }

        b.AddCylinder(Matrix4x4.Identity, 0.05f, 0.05f, 10, Black, CylinderAxis.Z);
        return b.ToMesh("steering wheel");
    }

    private float Hl => s.HalfLength;

    /// <summary>
    /// Builds the painted body as a row of blocks between neighbouring stations, an upper and a
    /// lower one per slice, then the dark wheel wells and the underside. The second station of each
    /// pair is taken as the front end, so the stations have to run from tail to nose.
    /// </summary>
    private void Slices()
    {
        List<float> z = s.Stations();
        // One buffer serves every block. It is allocated outside the loop because stack memory
        // taken inside a loop is not released until the method returns.
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i + 1 < z.Count; i++)
        {
            float z0 = z[i];
            float z1 = z[i + 1];

            // Upper side: from the shoulder line in to the window line.
            for (int k = 0; k < 8; k++)
            {
                // The corner index is a bit pattern: 1 is the +X side, 2 the top, 4 the front.
                // Corner 5 (1 + 4), for instance, is right, bottom, front. AddHexahedron gets its
                // corners in this order, so a changed bit would turn faces inside out.
                bool right = (k & 1) != 0;
                bool top = (k & 2) != 0;
                bool front = (k & 4) != 0;
                float zz = front ? z1 : z0;
                float side = right ? 1f : -1f;
                float half = top ? s.BeltHalf(zz) : s.Half(zz);
                float y = top ? s.Top(zz) : s.Shoulder(zz);
                c[k] = new Vector3(side * half, y, zz);
            }

            paint.AddHexahedron(c, White);
            if (stripes)
            {
                StripeOnSlice(z0, z1);
            }

            // Lower side down to the underside or the arch, tucked in a little at the bottom; flares widen it.
            bool any = false;
            for (int k = 0; k < 8; k++)
            {
                bool right = (k & 1) != 0;
                bool top = (k & 2) != 0;
                bool front = (k & 4) != 0;
                float zz = front ? z1 : z0;
                float side = right ? 1f : -1f;
                float shoulder = s.Shoulder(zz);
                // Over a wheel arch the opening can reach above the shoulder line. The minimum
                // then pulls the bottom edge down to the shoulder, so the block shrinks to nothing
                // at that end instead of turning over.
                float bottom = MathF.Min(s.Bottom(zz), shoulder);
                // Becomes true if either end of the slice is more than 5 mm high. With a shoulder
                // at 0.60 and bottoms of 0.62 and 0.55, the heights are 0 and 0.05, so a wedge is
                // drawn; if both bottoms were 0.62 the block would be left out.
                any |= shoulder - bottom > 0.005f;
                // The lower edge is tucked in by 0.035 but takes the whole flare, the upper edge
                // only 70 percent of it. With a half width of 0.90 and a flare of 0.05, the top
                // lies at 0.935 and the bottom at 0.915.
                float half = (top ? s.Half(zz) : s.Half(zz) - 0.035f) + (s.Flare(zz) * (top ? 0.7f : 1f));
                c[k] = new Vector3(side * half, top ? shoulder : bottom, zz);
            }

            if (any)
            {
                paint.AddHexahedron(c, White);
            }
        }

        // Wheel wells: dark boxes behind the arches, so the opening never shows the other side.
        foreach (float axle in s.Axles)
        {
            // Kept under the panels above the arch, where a low bonnet falls below the arch's top.
            float top = s.ArchTop;
            // Samples the body's top at nine points across the arch, a quarter of the half length
            // apart, and keeps the lowest, less 3 cm. A sloping bonnet is thus respected over the
            // whole well and not only above the axle.
            for (int k = -4; k <= 4; k++)
            {
                top = MathF.Min(top, s.Top(axle + (s.ArchHalfLength * k / 4f)) - 0.03f);
            }

            // The box runs across the whole car, 5 cm short of the full half width on each side,
            // so one box per axle darkens both wheel openings.
            float inner = s.HalfWidth - 0.05f;
            trim.AddBox(new Vector3(0f, (s.ArchBase + top) * 0.5f, axle), new Vector3(inner * 2f, top - s.ArchBase, s.ArchHalfLength * 2f - 0.02f), Black);
        }

        // Underside plate between the wells.
        trim.AddBox(new Vector3(0f, car.Body.RideHeight + 0.03f, 0f), new Vector3(s.HalfWidth * 1.8f, 0.05f, car.Body.Length * 0.8f), Black);
    }

    private void StripeOnSlice(float z0, float z1)
    {
        // Skips slices lying wholly between the feet of the rear window and the windscreen, with 1
        // cm of tolerance for stations placed right on those feet. In an open car the same range
        // is the cockpit, which stays without stripes. Slices of no length are skipped too.
        if ((z0 > car.Cabin.RearBase - 0.01f && z1 < car.Cabin.FrontBase + 0.01f) || z1 <= z0)
        {
            return; // under the glasshouse: the roof carries the stripes there
        }

        Span<Vector3> c = stackalloc Vector3[8];
        foreach (float side in new[] { -1f, 1f })
        {
            for (int k = 0; k < 8; k++)
            {
                bool outer = (k & 1) != 0;
                bool top = (k & 2) != 0;
                float zz = (k & 4) != 0 ? z1 : z0;
                float x = side * (outer ? 0.24f : 0.1f);
                // Each stripe covers 0.10 to 0.24 m from the centre line. Its underside sinks 4 mm
                // into the panel and its top stands 8 mm above, so it neither floats nor shares a
                // plane with the paint.
                c[k] = new Vector3(x, s.Top(zz) + (top ? 0.008f : -0.004f), zz);
            }

            trim.AddHexahedron(c, stripe);
        }
    }

    private void Glasshouse()
    {
        CabinShape cab = car.Cabin;
        Span<Vector3> c = stackalloc Vector3[8];
        // An inset and a height share of zero ask for the full, uncut glasshouse.
        GreenhouseCorners(c, 0f, 0f);
        glass.AddHexahedron(c, White);

        // Roof panel just over the glass.
        float rh = s.RoofHalf;
        float yTop = cab.RoofHeight + 0.045f;
        float yBottom = cab.RoofHeight - 0.02f;
        for (int k = 0; k < 8; k++)
        {
            bool right = (k & 1) != 0;
            bool top = (k & 2) != 0;
            bool front = (k & 4) != 0;
            float side = right ? 1f : -1f;
            // The panel is wider and longer at its lower edge than on top: 1.8 cm beyond the
            // roof's half width and 3 cm beyond its front and rear edges. As it also starts 2 cm
            // below the roof height, it caps the upper rim of the glass with a bevelled edge.
            float half = top ? rh - 0.01f : rh + 0.018f;
            float z = front ? cab.RoofFront + (top ? 0f : 0.03f) : cab.RoofRear - (top ? 0f : 0.03f);
            c[k] = new Vector3(side * half, top ? yTop : yBottom, z);
        }

        paint.AddHexahedron(c, White);
        if (stripes)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Centred at 0.17 and 0.14 wide, each stripe covers 0.10 to 0.24, the same band as
                // in StripeOnSlice, so the lines run on from bonnet to roof to boot. A change to
                // one needs the same change in the other.
                trim.AddBox(new Vector3(side * 0.17f, yTop + 0.004f, (cab.RoofFront + cab.RoofRear) * 0.5f), new Vector3(0.14f, 0.008f, cab.RoofFront - cab.RoofRear), stripe);
            }
        }

        // Pillars: painted A and C pillars over the glass sides, a black B pillar.
        float cw = Math.Clamp((cab.FrontBase - cab.RearBase) * 0.16f, 0.12f, 0.42f);
        foreach (float side in new[] { -1f, 1f })
        {
            SidePanel(paint, side, cab.FrontBase - 0.1f, cab.FrontBase + 0.01f, cab.RoofFront - 0.07f, cab.RoofFront + 0.02f, White);
            // The rear pillar's foot is cw wide, 16 percent of the cabin's length at its base
            // within 0.12 to 0.42, and narrows to 45 percent of that at the roof. With the default
            // cabin, 1.9 m long at the base, cw is 0.304: the foot spans z -1.2 to -0.896 and the
            // roof end -0.9 to about -0.763.
            SidePanel(paint, side, cab.RearBase - 0.01f, cab.RearBase + cw, cab.RoofRear - 0.02f, cab.RoofRear + (cw * 0.45f), White);
            if (cab.BPillar >= 0f)
            {
                // The same share is applied along the foot line and the roof edge, so the pillar
                // leans with the cabin. The default 0.45 puts its foot at z -0.345 and its top at
                // -0.54.
                float bz = cab.RearBase + ((cab.FrontBase - cab.RearBase) * cab.BPillar);
                float tz = cab.RoofRear + ((cab.RoofFront - cab.RoofRear) * cab.BPillar);
                SidePanel(trim, side, bz - 0.045f, bz + 0.045f, tz - 0.04f, tz + 0.04f, Black);
            }

            // Mirror.
            float mz = cab.FrontBase - 0.16f;
            Vector3 at = new(side * (s.BeltHalf(mz) + 0.09f), s.Belt(mz) + 0.09f, mz);
            paint.AddBox(at, new Vector3(0.14f, 0.09f, 0.1f), White);
        }

        // Interior: dark seats and dash seen through the glass.
        GreenhouseCorners(c, 0.06f, 0.42f);
        // The interior block is the glasshouse drawn in by 6 cm and cut at 42 percent of its
        // height, so it stays behind the glass. Lowering its four bottom corners sinks it into the
        // body and leaves no slit along the window line.
        for (int k = 0; k < 8; k++)
        {
            if ((k & 2) == 0)
            {
                c[k].Y -= 0.06f;
            }
        }

        trim.AddHexahedron(c, Interior);
        float headroom = cab.RoofHeight - s.Belt(0f);
        // The seats stand 42 percent of the way from the rear window's foot to the windscreen's.
        // Headroom of 0.55 m or more gives full-size seats: a roof at 1.40 over a window line at
        // 0.95 leaves 0.45, a scale of about 0.82. Below 0.33 m the scale stays at 0.6.
        Seats(cab.RearBase + ((cab.FrontBase - cab.RearBase) * 0.42f), s.Belt(0f) - 0.3f, Math.Clamp(headroom / 0.55f, 0.6f, 1f));
        SteeringWheelPosition = SteeringWheelSpot();
    }

    /// <summary>Corners of the glasshouse, optionally shrunk inward and cut at a share of its height.</summary>
    private void GreenhouseCorners(Span<Vector3> c, float inset, float heightShare)
    {
        CabinShape cab = car.Cabin;
        // Zero or less means uncut, so the plain glass can be asked for without naming a full
        // share.
        float share = heightShare <= 0f ? 1f : heightShare;
        for (int k = 0; k < 8; k++)
        {
            bool right = (k & 1) != 0;
            bool top = (k & 2) != 0;
            bool front = (k & 4) != 0;
            float side = right ? 1f : -1f;
            // The inset moves the front corners back and the rear corners forward, while the X
            // corrections below pull both sides toward the centre. Heights are not inset.
            float zb = front ? cab.FrontBase - inset : cab.RearBase + inset;
            Vector3 bottom = s.GlassBottom(side, zb);
            bottom.X -= side * inset;
            if (!top)
            {
                c[k] = bottom;
                continue;
            }

            Vector3 roof = s.GlassTop(side, front ? cab.RoofFront - inset : cab.RoofRear + inset);
            roof.X -= side * inset;
            // The cut follows the slanted edge from foot to roof, so a lowered corner also keeps
            // its place on the slope: at 0.42 it has moved 42 percent of the way in all three
            // axes.
            c[k] = Vector3.Lerp(bottom, roof, share);
        }
    }

    /// <summary>A thin panel on the glasshouse side between two bottom z and two roof-edge z.</summary>
    private void SidePanel(MeshBuilder b, float side, float bz0, float bz1, float tz0, float tz1, Color color)
    {
        CabinShape cab = car.Cabin;
        // Callers pass edges slightly beyond the cabin, such as RearBase - 0.01, and rely on the
        // clamps to end the panel at the glasshouse's own edge. Math.Clamp throws when its minimum
        // exceeds its maximum, so RearBase must not lie ahead of FrontBase, nor RoofRear ahead of
        // RoofFront.
        bz0 = Math.Clamp(bz0, cab.RearBase, cab.FrontBase);
        bz1 = Math.Clamp(bz1, cab.RearBase, cab.FrontBase);
        tz0 = Math.Clamp(tz0, cab.RoofRear, cab.RoofFront);
        tz1 = Math.Clamp(tz1, cab.RoofRear, cab.RoofFront);
        Span<Vector3> c = stackalloc Vector3[8];
        // The panel is 4.2 cm thick and straddles the glass, 1.2 cm outside and 3 cm inside, so
        // its face stands clear of the window surface.
        Vector3 outward = new(side * 0.012f, 0f, 0f);
        Vector3 inward = new(side * -0.03f, 0f, 0f);
        Vector3 b0 = s.GlassBottom(side, bz0);
        Vector3 b1 = s.GlassBottom(side, bz1);
        Vector3 t0 = s.GlassTop(side, tz0);
        Vector3 t1 = s.GlassTop(side, tz1);
        bool right = side > 0f;

        // Bit 1 is +X: on the left side the outer face is the -X one.
        for (int k = 0; k < 8; k++)
        {
            bool plusX = (k & 1) != 0;
            // On the left, side is -1 and right is false, so corners without the +X bit count as
            // outer. This keeps the corner order the same on both sides while the thickness is
            // mirrored.
            bool outer = plusX == right;
            bool top = (k & 2) != 0;
            bool front = (k & 4) != 0;
            Vector3 p = top ? (front ? t1 : t0) : (front ? b1 : b0);
            // The top corners are raised 1 cm so the pillar runs up into the roof panel and leaves
            // no gap under it.
            c[k] = p + (outer ? outward : inward) + (top ? new Vector3(0f, 0.01f, 0f) : Vector3.Zero);
        }

        b.AddHexahedron(c, color);
    }

    /// <summary>Two front seats; <paramref name="scale"/> shrinks them for low roofs.</summary>
    private void Seats(float z, float floor, float scale = 1f)
    {
        float hw = s.BeltHalf(z);
        foreach (float side in new[] { -1f, 1f })
        {
            // The seats sit at 45 percent of the half width, the same share SteeringWheelSpot
            // uses, so the wheel lines up with the left seat.
            float x = side * hw * 0.45f;
            trim.AddBox(new Vector3(x, floor + 0.08f, z + 0.18f), new Vector3(0.42f, 0.14f, 0.42f), Interior);
            // The rotation comes first in the product, so the backrest tilts about its own centre
            // and is then moved into place; in the other order it would swing around the car's
            // origin. The angle leans its top about 11 degrees to the rear. Only the backrest and
            // headrest follow scale, the cushion does not.
            trim.AddBox(Matrix4x4.CreateRotationX(-0.2f) * Matrix4x4.CreateTranslation(x, floor + (0.32f * scale), z - 0.02f), new Vector3(0.42f, 0.48f * scale, 0.1f), Interior);
            trim.AddBox(new Vector3(x, floor + (0.62f * scale), z - 0.06f), new Vector3(0.24f, 0.14f * scale, 0.09f), Interior);
        }
    }

    private Vector3 SteeringWheelSpot()
    {
        CabinShape cab = car.Cabin;
        float y = s.Belt(cab.FrontBase) + 0.08f;
        // Finds where the sloping windscreen passes 12 cm above the wheel's centre. With the
        // default cabin and a window line at 0.95, that is 0.2 / 0.45, or 44 percent of the way
        // up, giving z 0.344. The lower bound of 0.1 on the divisor covers a roof at or below the
        // window line.
        float screenZ = cab.FrontBase - ((cab.FrontBase - cab.RoofFront) * Math.Clamp((y + 0.12f - s.Belt(cab.FrontBase)) / MathF.Max(0.1f, cab.RoofHeight - s.Belt(cab.FrontBase)), 0f, 1f));
        // Takes the position farther back: 18 cm behind the glass or 45 cm behind the windscreen's
        // foot, but at least 30 cm ahead of the rear window's foot. In the example above, 0.164
        // beats 0.25.
        float z = MathF.Max(cab.RearBase + 0.3f, MathF.Min(screenZ - 0.18f, cab.FrontBase - 0.45f));
        float x = -s.BeltHalf(z) * 0.45f;
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Replaces Glasshouse for cars without a roof, and like it must set SteeringWheelPosition.
    /// RoofFront and RoofHeight still matter here: they place the windscreen's upper edge.
    /// </summary>
    private void OpenCockpit()
    {
        CabinShape cab = car.Cabin;

        // Raked windscreen: glass in a black frame.
        float zb = cab.FrontBase;
        float belt = s.Belt(zb);
        // A roof height less than about 15 cm above the window line is too low for a windscreen,
        // so a 30 cm one is used instead. With the line at 0.90, a roof height of 1.00 gives a top
        // at 1.20, while 1.10 is used as it stands.
        float topY = cab.OpenTop && cab.RoofHeight > belt + 0.15f ? cab.RoofHeight : belt + 0.3f;
        float halfB = s.BeltHalf(zb) - 0.03f;
        float halfT = halfB - 0.06f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            bool right = (k & 1) != 0;
            bool top = (k & 2) != 0;
            bool front = (k & 4) != 0;
            float side = right ? 1f : -1f;
            float z = (top ? cab.RoofFront : zb) + (front ? 0f : -0.02f);
            c[k] = new Vector3(side * (top ? halfT : halfB), top ? topY : belt, z);
        }

        glass.AddHexahedron(c, White);
        Vector3 tl = new(-halfT, topY, cab.RoofFront);
        Vector3 tr = new(halfT, topY, cab.RoofFront);
        // The across direction must not run along the bar. The top bar lies along X and so takes
        // Y; the two uprights rise and lean in the Y-Z plane and take X.
        Beam(trim, tl, tr, 0.035f, 0.04f, Vector3.UnitY, Black);
        Beam(trim, new Vector3(-halfB, belt, zb), tl, 0.035f, 0.04f, Vector3.UnitX, Black);
        Beam(trim, new Vector3(halfB, belt, zb), tr, 0.035f, 0.04f, Vector3.UnitX, Black);

        // The cockpit opening, seats, and humps behind the headrests.
        float z0 = cab.RearBase;
        float z1 = zb - 0.05f;
        float mid = (z0 + z1) * 0.5f;
        float inner = s.BeltHalf(mid) - 0.1f;
        // No opening is cut into the body. The dark box reaches 1 cm above the window line at its
        // middle and covers the panels there, which makes it look like one.
        trim.AddBox(new Vector3(0f, s.Belt(mid) - 0.08f, mid), new Vector3(inner * 2f, 0.18f, z1 - z0), Interior);
        Seats(z0 + ((z1 - z0) * 0.38f), s.Belt(mid) - 0.35f);
        Span<Vector3> h = stackalloc Vector3[8];
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * inner * 0.5f;
            float hz = z0 - 0.05f;
            for (int k = 0; k < 8; k++)
            {
                bool right = (k & 1) != 0;
                bool top = (k & 2) != 0;
                bool front = (k & 4) != 0;
                float w = top ? 0.12f : 0.2f;
                // Each hump stands 16 cm above the window line at its front and falls to 2 cm over
                // the 75 cm behind it. Its base is sunk 2 cm below the body's top to hide the
                // seam.
                float y = top ? (front ? s.Belt(hz) + 0.16f : s.Belt(hz) + 0.02f) : s.Top(hz) - 0.02f;
                float z = front ? hz : hz - 0.75f;
                h[k] = new Vector3(x + (right ? w : -w), y, z);
            }

            paint.AddHexahedron(h, White);
            // Roll hoops are made only in this method, so the setting has no effect on a car with
            // a roof.
            if (car.Extras.RollHoops)
            {
                float y0 = s.Belt(hz) - 0.02f;
                Beam(trim, new Vector3(x - 0.18f, y0, hz + 0.02f), new Vector3(x - 0.14f, y0 + 0.36f, hz + 0.02f), 0.04f, 0.04f, Vector3.UnitZ, Chrome);
                Beam(trim, new Vector3(x + 0.18f, y0, hz + 0.02f), new Vector3(x + 0.14f, y0 + 0.36f, hz + 0.02f), 0.04f, 0.04f, Vector3.UnitZ, Chrome);
                // The crossbar runs to 0.16 on either side while the uprights end at 0.14, so the
                // overlap fills the corners of the hoop.
                Beam(trim, new Vector3(x - 0.16f, y0 + 0.36f, hz + 0.02f), new Vector3(x + 0.16f, y0 + 0.36f, hz + 0.02f), 0.04f, 0.04f, Vector3.UnitZ, Chrome);
            }

            Vector3 mirror = new(side * (s.BeltHalf(zb - 0.15f) + 0.08f), belt + 0.08f, zb - 0.15f);
            paint.AddBox(mirror, new Vector3(0.12f, 0.08f, 0.09f), White);
        }

        // Three quarters of the way from the cockpit's rear edge to its front, which puts the
        // wheel ahead of the seats at 38 percent.
        float wz = z0 + ((z1 - z0) * 0.75f);
        SteeringWheelPosition = new Vector3(-inner * 0.5f, s.Belt(wz) + 0.02f, wz);
    }

    private void Nose()
    {
        float z = Hl;
        float top = s.Top(z);
        float bottom = s.Bottom(z);
        float hw = s.Half(z);
        float lightY = top - 0.08f;
        // Shares lightY with the lamps below, so the slot stays level with them when the height of
        // the nose changes.
        LightSlotPosition = new Vector3(0f, lightY, z + 0.05f);

        // Headlights at the corners of the nose.
        foreach (float side in new[] { -1f, 1f })
        {
            switch (car.Lights.Headlights)
            {
                case HeadlightShape.Round:
                    // The lamp's face comes out 1.5 cm ahead of the wider chrome disc behind it,
                    // so the disc shows only as a ring around the light.
                    head.AddCylinder(Matrix4x4.CreateTranslation(side * hw * 0.66f, lightY - 0.02f, z - 0.005f), 0.085f, 0.04f, 12, White, CylinderAxis.Z);
                    trim.AddCylinder(Matrix4x4.CreateTranslation(side * hw * 0.66f, lightY - 0.02f, z - 0.015f), 0.1f, 0.03f, 12, Chrome, CylinderAxis.Z);
                    break;
                case HeadlightShape.Slim:
                    head.AddBox(new Vector3(side * hw * 0.66f, top - 0.045f, z - 0.01f), new Vector3(hw * 0.5f, 0.045f, 0.05f), White);
                    break;
                // Any shape other than round or slim gets the plain rectangular lamp, including
                // values added to the enum later.
                default:
                    head.AddBox(new Vector3(side * hw * 0.64f, lightY, z - 0.01f), new Vector3(hw * 0.44f, 0.1f, 0.05f), White);
                    break;
            }
        }

        // Grille, lower intake and bumper lip.
        float grilleTop = top - 0.05f;
        // The grille is at most 15 cm high and stays above the lower intake, which ends 11.5 cm
        // over the bottom edge. A nose from 0.30 to 0.70 gets a grille from 0.50 to 0.65; one from
        // 0.30 to 0.50 would leave only 1 cm, and it is dropped.
        float grilleBottom = MathF.Max(bottom + 0.14f, top - 0.2f);
        if (grilleTop - grilleBottom > 0.03f)
        {
            trim.AddBox(new Vector3(0f, (grilleTop + grilleBottom) * 0.5f, z - 0.005f), new Vector3(hw * 0.75f, grilleTop - grilleBottom, 0.03f), Black);
        }

        trim.AddBox(new Vector3(0f, bottom + 0.08f, z - 0.01f), new Vector3(hw * 1.3f, 0.07f, 0.04f), Plastic);
        trim.AddBox(new Vector3(0f, bottom + 0.015f, z - 0.06f), new Vector3(hw * 1.9f, 0.03f, 0.14f), Plastic);
    }

    private void Tail()
    {
        float z = -Hl;
        float top = s.Top(z);
        float bottom = s.Bottom(z);
        float hw = s.Half(z);
        float lightY = top - 0.09f;
        // All rear lamps go into their own builder, so they form a mesh separate from the
        // headlights and the trim.
        switch (car.Lights.RearLights)
        {
            case RearLightShape.Round:
                foreach (float side in new[] { -1f, 1f })
                {
                    // Two lamps on each side, at 50 and 80 percent of the half width.
                    foreach (float k in new[] { 0.5f, 0.8f })
                    {
                        rear.AddCylinder(Matrix4x4.CreateTranslation(side * hw * k, lightY, z + 0.005f), 0.065f, 0.04f, 12, White, CylinderAxis.Z);
                    }
                }

                break;
            case RearLightShape.Bar:
                rear.AddBox(new Vector3(0f, top - 0.05f, z + 0.01f), new Vector3(hw * 1.85f, 0.05f, 0.05f), White);
                break;
            default:
                foreach (float side in new[] { -1f, 1f })
                {
                    rear.AddBox(new Vector3(side * hw * 0.68f, lightY, z + 0.01f), new Vector3(hw * 0.48f, 0.1f, 0.05f), White);
                }

                break;
        }

        trim.AddBox(new Vector3(0f, lightY - 0.02f, z + 0.005f), new Vector3(0.5f, 0.11f, 0.03f), Plate);
        trim.AddBox(new Vector3(0f, bottom + 0.07f, z + 0.01f), new Vector3(hw * 1.85f, 0.1f, 0.05f), Plastic);

        int pipes = car.Extras.Exhausts;
        // Only 1, 2 and 4 have a layout; another number, 3 for instance, yields an empty list and
        // no pipes. A single pipe sits on the -X side.
        float[] xs = pipes switch
        {
            1 => [-hw * 0.6f],
            2 => [-hw * 0.6f, hw * 0.6f],
            4 => [-hw * 0.7f, -hw * 0.5f, hw * 0.5f, hw * 0.7f],
            _ => [],
        };
        foreach (float x in xs)
        {
            trim.AddCylinder(Matrix4x4.CreateTranslation(x, bottom + 0.06f, z - 0.02f), 0.04f, 0.14f, 10, Chrome, CylinderAxis.Z);
        }
    }

    private void Sides()
    {
        // Black sills between the arches.
        float z0 = s.RearAxle + s.ArchHalfLength;
        // The sill fills the stretch from the front edge of the rear arch to the rear edge of the
        // front arch, so it follows a change of arch size or axle position.
        float z1 = s.FrontAxle - s.ArchHalfLength;
        foreach (float side in new[] { -1f, 1f })
        {
            // Without flares the sill's outer face lies 5 mm inside the body's half width, 3 cm
            // beyond the tucked-in lower edge that Slices makes, so it stays visible. Width and
            // flare are read once, at z 0, because the sill is a straight box.
            float x = side * (s.Half(0f) - 0.025f + (0.5f * s.Flare(0f)));
            trim.AddBox(new Vector3(x, car.Body.RideHeight + 0.04f, (z0 + z1) * 0.5f), new Vector3(0.04f, 0.08f, z1 - z0), Plastic);
        }
    }

    private void Extras()
    {
        BodyExtras e = car.Extras;
        float tailTop = s.Top(-Hl);
        // A kind without a case, such as None, adds nothing. The painted wing goes to the paint
        // builder, the big one to trim in black, so only the first takes the car's colour.
        switch (e.Spoiler)
        {
            case SpoilerKind.Lip:
                Wedge(paint, -Hl + 0.02f, -Hl + 0.2f, 0.05f, 0.8f);
                break;
            case SpoilerKind.Ducktail:
                Wedge(paint, -Hl + 0.01f, -Hl + 0.4f, 0.12f, 0.86f);
                break;
            case SpoilerKind.Roof:
                RoofSpoiler();
                break;
            case SpoilerKind.Wing:
                Wing(-Hl + 0.22f, tailTop + 0.2f, 0.26f, s.HalfWidth * 0.85f, paint, White, false);
                break;
            case SpoilerKind.BigWing:
                Wing(-Hl + 0.2f, tailTop + 0.34f, 0.34f, s.HalfWidth * 0.98f, trim, Black, true);
                break;
        }

        // An open car has no roof to carry the rack, so the setting is ignored there.
        if (e.RoofRack && !car.Cabin.OpenTop)
        {
            float y = car.Cabin.RoofHeight + 0.1f;
            float rh = s.RoofHalf - 0.05f;
            float zf = car.Cabin.RoofFront - 0.05f;
            float zr = car.Cabin.RoofRear + 0.05f;
            foreach (float side in new[] { -1f, 1f })
            {
                trim.AddBox(new Vector3(side * rh, y, (zf + zr) * 0.5f), new Vector3(0.04f, 0.04f, zf - zr), Black);
                // The feet reach from 3 to 9 cm above the roof height. The roof panel ends at 4.5
                // cm and the rail begins at 8 cm, so each foot overlaps both.
                trim.AddBox(new Vector3(side * rh, y - 0.04f, zf), new Vector3(0.04f, 0.06f, 0.04f), Black);
                trim.AddBox(new Vector3(side * rh, y - 0.04f, zr), new Vector3(0.04f, 0.06f, 0.04f), Black);
            }

            for (int i = 0; i < 3; i++)
            {
                // Crossbars stand at 20, 50 and 80 percent of the rail's length.
                float z = zr + ((zf - zr) * (0.2f + (0.3f * i)));
                trim.AddBox(new Vector3(0f, y + 0.03f, z), new Vector3(rh * 2f + 0.06f, 0.03f, 0.04f), Black);
            }
        }

        if (e.BullBar)
        {
            float z = Hl + 0.1f;
            float y0 = s.Bottom(Hl) + 0.04f;
            float y1 = s.Top(Hl) + 0.02f;
            float hw = s.Half(Hl) * 0.7f;
            foreach (float x in new[] { -hw, hw })
            {
                // The uprights lean forward: their feet are 8 cm farther back than their tops,
                // which stand 10 cm ahead of the nose.
                Beam(trim, new Vector3(x, y0, z - 0.08f), new Vector3(x, y1, z), 0.05f, 0.05f, Vector3.UnitZ, Black);
            }

            Beam(trim, new Vector3(-hw, y1, z), new Vector3(hw, y1, z), 0.05f, 0.05f, Vector3.UnitY, Black);
            Beam(trim, new Vector3(-hw, y0 + 0.12f, z - 0.04f), new Vector3(hw, y0 + 0.12f, z - 0.04f), 0.05f, 0.05f, Vector3.UnitY, Black);
        }

        if (e.RallyLights)
        {
            float z = Hl + 0.04f;
            float y = s.Bottom(Hl) + 0.2f;
            float hw = s.Half(Hl);
            foreach (float k in new[] { -0.45f, -0.15f, 0.15f, 0.45f })
            {
                // The lenses join the headlight mesh, so whatever is applied to that mesh applies
                // to them as well; their housings are trim. The lamps sit at 22.5 and 67.5 percent
                // of the half width on each side.
                head.AddCylinder(Matrix4x4.CreateTranslation(k * hw * 1.5f, y, z + 0.035f), 0.075f, 0.02f, 12, new Color(1f, 0.95f, 0.7f), CylinderAxis.Z);
                trim.AddCylinder(Matrix4x4.CreateTranslation(k * hw * 1.5f, y, z), 0.09f, 0.06f, 12, Black, CylinderAxis.Z);
            }
        }

        if (e.Mudflaps)
        {
            foreach (float axle in s.Axles)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    // The sign of z tells the axles apart, which relies on the front axle lying
                    // ahead of the car's origin and the rear axle not.
                    float track = axle > 0f ? car.Wheels.FrontTrack : car.Wheels.RearTrack;
                    // Half of ArchBase cancels out at the lower edge: 0.12 - 0.025 leaves the flap
                    // 9.5 cm above the ground whatever the arch. The upper edge rises with
                    // ArchBase.
                    trim.AddBox(new Vector3(side * track * 0.5f, 0.12f + (s.ArchBase * 0.5f), axle - s.ArchHalfLength - 0.02f), new Vector3(car.Wheels.Width + 0.04f, s.ArchBase + 0.05f, 0.015f), Black);
                }
            }
        }

        if (e.Splitter)
        {
            // One percent wider than the nose on each side and 4 cm ahead of it, so the blade
            // shows from above.
            trim.AddBox(new Vector3(0f, s.Bottom(Hl) - 0.01f, Hl - 0.06f), new Vector3(s.Half(Hl) * 2.02f, 0.025f, 0.2f), Black);
        }

        if (e.Diffuser)
        {
            float b = s.Bottom(-Hl);
            trim.AddBox(new Vector3(0f, b - 0.005f, -Hl + 0.12f), new Vector3(s.Half(-Hl) * 1.6f, 0.03f, 0.3f), Black);
            // Five fins 18 cm apart, from -0.36 to 0.36.
            for (int i = -2; i <= 2; i++)
            {
                trim.AddBox(new Vector3(i * 0.18f, b + 0.04f, -Hl + 0.02f), new Vector3(0.02f, 0.1f, 0.12f), Black);
            }
        }

        if (e.SideIntakes)
        {
            // Scoops ahead of the rear wheels, feeding a mid engine.
            float z = s.RearAxle + s.ArchHalfLength + 0.22f;
            foreach (float side in new[] { -1f, 1f })
            {
                float y = s.Shoulder(z) - 0.1f;
                // The box stands 1 cm out of the side, enough to show as a dark inlet without
                // cutting the panel.
                trim.AddBox(new Vector3(side * (s.Half(z) - 0.015f), y, z), new Vector3(0.05f, 0.14f, 0.3f), Black);
            }
        }

        if (e.EngineLouvres)
        {
            float z0 = car.Cabin.RearBase - 0.1f;
            for (int i = 0; i < 6; i++)
            {
                float z = z0 - (i * 0.11f);
                // Louvres are laid toward the tail 11 cm apart, so once one comes within 15 cm of
                // the end, the later ones would too and the loop can stop. With RearBase at -1.2
                // and a half length of 2.15, the last is at -1.85, ahead of the limit of -2.0, and
                // all six fit.
                if (z < -Hl + 0.15f)
                {
                    break;
                }

                trim.AddBox(new Vector3(0f, s.Top(z) + 0.012f, z), new Vector3(s.BeltHalf(z) * 1.1f, 0.025f, 0.05f), Black);
            }
        }

        if (e.HoodScoop)
        {
            float zb = car.Cabin.FrontBase - 0.02f;
            // The scoop reaches 55 percent of the way from the windscreen to the nose. Each end
            // reads the body's top at its own z, so the scoop follows the fall of the bonnet.
            float zf = zb + ((Hl - zb) * 0.55f);
            Span<Vector3> c = stackalloc Vector3[8];
            for (int k = 0; k < 8; k++)
            {
                bool right = (k & 1) != 0;
                bool top = (k & 2) != 0;
                bool front = (k & 4) != 0;
                float z = front ? zf : zb;
                float w = top ? 0.2f : 0.27f;
                float y = s.Top(z) + (top ? (front ? 0.1f : 0.04f) : -0.02f);
                c[k] = new Vector3(right ? w : -w, y, z);
            }

            paint.AddHexahedron(c, White);
            // A thin black plate on the scoop's front face stands in for the opening; the block
            // itself is solid.
            trim.AddBox(new Vector3(0f, s.Top(zf) + 0.05f, zf + 0.005f), new Vector3(0.34f, 0.08f, 0.01f), Black);
        }

        if (e.PickupBed)
        {
            float z0 = -Hl + 0.06f;
            float z1 = car.Cabin.RearBase - 0.05f;
            // A deck of 40 cm or less between cabin and tail gets no bed at all.
            if (z1 - z0 > 0.4f)
            {
                float y = s.Top((z0 + z1) * 0.5f);
                float hw = s.BeltHalf((z0 + z1) * 0.5f) - 0.06f;
                // The bed is a black sheet laid on the body with walls around it, not a recess.
                // Its height and width are taken at the middle of the deck and used for the whole
                // length.
                trim.AddBox(new Vector3(0f, y + 0.005f, (z0 + z1) * 0.5f), new Vector3(hw * 2f, 0.01f, z1 - z0), Black);
                foreach (float side in new[] { -1f, 1f })
                {
                    paint.AddBox(new Vector3(side * (hw + 0.03f), y + 0.14f, (z0 + z1) * 0.5f), new Vector3(0.06f, 0.28f, z1 - z0 + 0.1f), White);
                }

                // The extra 0.12 covers the two 6 cm side walls, so the tailgate closes flush with
                // their outer faces. The front needs no wall, as the cabin stands there.
                paint.AddBox(new Vector3(0f, y + 0.14f, z0), new Vector3(hw * 2f + 0.12f, 0.28f, 0.06f), White);
            }
        }
    }

    /// <summary>A painted lip rising toward the tail across the boot.</summary>
    private void Wedge(MeshBuilder b, float zTail, float zFront, float rise, float widthShare)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            bool right = (k & 1) != 0;
            bool top = (k & 2) != 0;
            bool front = (k & 4) != 0;
            float z = front ? zFront : zTail;
            float half = s.BeltHalf(z) * widthShare;
            // Each end is measured from the body's top at its own z: the front edge stands 1 cm
            // proud and the tail edge rises by the full amount. The underside is sunk 2 cm so no
            // gap shows on a sloping boot.
            float y = s.Top(z) + (top ? (front ? 0.01f : rise) : -0.02f);
            c[k] = new Vector3(right ? half : -half, y, z);
        }

        b.AddHexahedron(c, White);
    }

    private void RoofSpoiler()
    {
        CabinShape cab = car.Cabin;
        // Build runs Extras for open cars too, so the missing roof has to be caught here.
        if (cab.OpenTop)
        {
            return;
        }

        float rh = s.RoofHalf;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            bool right = (k & 1) != 0;
            bool top = (k & 2) != 0;
            bool front = (k & 4) != 0;
            float z = front ? cab.RoofRear + 0.05f : cab.RoofRear - 0.22f;
            // The top lies 5 mm above the roof panel, which keeps the two surfaces from coinciding
            // where they overlap. The underside climbs 1.5 cm toward the tail, thinning the blade
            // from 5 to 3.5 cm.
            float y = cab.RoofHeight + (top ? 0.05f : (front ? 0f : 0.015f));
            c[k] = new Vector3(right ? rh + 0.02f : -rh - 0.02f, y, z);
        }

        paint.AddHexahedron(c, White);
    }

    /// <summary>
    /// Here span is half the wing's width, and y is the blade's height in the car's frame, not
    /// above the boot. The blade goes to the builder passed in, while struts and endplates are
    /// always black trim.
    /// </summary>
    private void Wing(float z, float y, float chord, float span, MeshBuilder wing, Color color, bool endplates)
    {
        float deck = s.Top(z);
        foreach (float x in new[] { -span * 0.6f, span * 0.6f })
        {
            Beam(trim, new Vector3(x, deck - 0.01f, z + 0.05f), new Vector3(x, y - 0.01f, z), 0.04f, 0.12f, Vector3.UnitX, Black);
        }

        // Rotating before translating pitches the blade about its own centre; the other order
        // would also shift it.
        Matrix4x4 tilt = Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0f, y, z - 0.03f);
        wing.AddBox(tilt, new Vector3(span * 2f, 0.035f, chord), color);
        if (endplates)
        {
            foreach (float x in new[] { -span, span })
            {
                trim.AddBox(new Vector3(x, y - 0.02f, z - 0.03f), new Vector3(0.02f, 0.16f, chord + 0.06f), Black);
            }
        }
    }

    /// <summary>A straight bar from a to b with a rectangular section; <paramref name="across"/> orients its width.</summary>
    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float width, float depth, Vector3 across, Color color)
    {
        Vector3 axis = Mathf.Normalized(to - from);
        // Removes the part of across that runs along the bar, leaving a width direction at right
        // angles to it, so callers need to give only a rough direction.
        Vector3 u = Mathf.Normalized(across - (axis * Vector3.Dot(across, axis)));
        // A proper unit vector has a squared length of 1, so a value under 0.5 means across was
        // parallel to the bar and nothing was left. World Y then takes its place, or X for a
        // nearly upright bar, where Y would fail in the same way.
        if (u.LengthSquared() < 0.5f)
        {
            u = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            u = Mathf.Normalized(u - (axis * Vector3.Dot(u, axis)));
        }

        // The cross product gives the depth direction and makes u, v and axis a right-handed set,
        // so the corners match the order used for upright blocks whichever way the bar points.
        Vector3 v = Vector3.Cross(axis, u);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            // Corners keep the +X/+Y/+Z bit order in the bar's own frame (u, v, axis).
            Vector3 p = (k & 4) != 0 ? to : from;
            p += u * (((k & 1) != 0 ? 0.5f : -0.5f) * width);
            p += v * (((k & 2) != 0 ? 0.5f : -0.5f) * depth);
            c[k] = p;
        }

        b.AddHexahedron(c, color);
    }

    /// <summary>One segment of a flat ring facing -Z, between two angles, for the steering wheel's rim.</summary>
    private static void Ring(MeshBuilder b, float a0, float a1, float r0, float r1, float z0, float z1, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            float a = (k & 1) != 0 ? a1 : a0;
            float r = (k & 2) != 0 ? r1 : r0;
            float z = (k & 4) != 0 ? z1 : z0;
            // Corners lie on the two circles but are joined by straight edges, so the rim is a
            // polygon whose smoothness depends on the caller's number of segments.
            c[k] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }

        b.AddHexahedron(c, color);
    }
}
